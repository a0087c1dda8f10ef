using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Game.Frontend.Results;

/// <summary>A segmented bar lit up to its wanted segment in a gradient, easing there at 99 % of the gap per second.</summary>
public class SkillBar : Behaviour
{
    public SceneObject? Bars;
    public int WantedValue;
    public Color BarsStartColor = Color.White;
    public Color BarsEndColor = Color.White;

    public const float kArrivedDistance = 0.001f;

    private readonly List<UiSprite> _bars = [];
    private float _currentValue;

    public float CurrentValue => _currentValue;

    public IReadOnlyList<UiSprite> Segments => _bars;

    protected override void SetUp()
    {
        if (Bars.IsAlive())
        {
            var children = new List<SceneObject>();
            for (int i = 0; i < Bars.Transform.ChildCount; i++)
                children.Add(Bars.Transform.GetChild(i).SceneObject);
            children.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var child in children)
            {
                if (child.GetComponentInChildren<UiSprite>(includeInactive: true) is { } sprite)
                    _bars.Add(sprite);
            }
        }
        UpdateValue();
    }

    protected override void FrameStep()
    {
        if (_currentValue == WantedValue)
            return;
        _currentValue += (WantedValue - _currentValue) * (1f - MathF.Pow(0.01f, EngineTime.DeltaTime));
        // The easing only nears its target: close enough, it arrives, so the wanted segment lights.
        if (MathF.Abs(WantedValue - _currentValue) < kArrivedDistance)
            _currentValue = WantedValue;
        UpdateValue();
    }

    /// <summary>Segments up to the current value take the gradient's colour; the others are black.</summary>
    public void UpdateValue()
    {
        int n = _bars.Count;
        for (int i = 0; i < n; i++)
        {
            // A single segment counts as the start of the gradient.
            float e = n > 1 ? i / (float)(n - 1) : 0f;
            _bars[i].Color = i <= _currentValue ? BarsEndColor * e + BarsStartColor * (1f - e) : Color.Black;
        }
    }
}
