using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;

namespace Zeph.Game.Frontend;

/// <summary>One dot of a carousel's row of page dots.</summary>
public class GameSelectionSelectDot : Behaviour
{
    public const string kSelectedSprite = "dot_selected";
    public const string kNotSelectedSprite = "dot_not_selected";

    private UiSprite? _sprite;
    private bool _selected;

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (_sprite.IsAlive())
                _sprite.SpriteName = value ? kSelectedSprite : kNotSelectedSprite;
        }
    }

    protected override void SetUp() => _sprite = GetComponentInChildren<UiSprite>(includeInactive: true);

    /// <summary>
    /// A row of <paramref name="count"/> dots from the template under the parent, centred as the screens place them:
    /// dot i at local x −spacing × (count × 0.5 − i).
    /// </summary>
    public static List<GameSelectionSelectDot> CreateRow(Template? prefab, Transform? parent, int count, float spacing)
    {
        var dots = new List<GameSelectionSelectDot>(count);
        if (prefab is null)
            return dots;
        for (int i = 0; i < count; i++)
        {
            var obj = prefab.Instantiate(parent);
            obj.Transform.LocalPosition = new Vector3(-spacing * (count * 0.5f - i), 0f, 0f);
            obj.Transform.LocalScale = Vector3.One;
            var dot = obj.GetComponent<GameSelectionSelectDot>();
            if (dot is not null)
                dots.Add(dot);
        }
        return dots;
    }

    /// <summary>The dot at the index is selected and every other one not; nothing when the index is outside the row.</summary>
    public static void Select(List<GameSelectionSelectDot> dots, int index)
    {
        if (index < 0 || index >= dots.Count)
            return;
        for (int i = 0; i < dots.Count; i++)
        {
            if (dots[i].IsAlive())
                dots[i].Selected = i == index;
        }
    }
}
