using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;

namespace Zeph.Game.Stealth;

/// <summary>The full-screen black sprite the end sequence fades through; hidden while clear.</summary>
public class HW_BlackScreen : Qelt_GameObject
{
    private static HW_BlackScreen? s_instance;

    private UiSprite? _blackScreen;

    /// <summary>The last black screen created, while it lives.</summary>
    public static HW_BlackScreen? Instance => s_instance.IsAlive() ? s_instance : null;

    internal static void ResetStatics() => s_instance = null;

    /// <summary>The sprite's alpha; 0 hides the black screen's object, any other value shows it at that alpha.</summary>
    public float Alpha
    {
        get => _blackScreen.IsAlive() ? _blackScreen!.Color.A : 0f;
        set
        {
            if (value == 0f)
            {
                if (_blackScreen.IsAlive())
                    _blackScreen!.Alpha = 0f;
                SceneObject.SetActive(false);
                return;
            }
            SceneObject.SetActive(true);
            if (_blackScreen.IsAlive())
                _blackScreen!.Alpha = value;
        }
    }

    protected override void SetUp()
    {
        base.SetUp();
        _blackScreen = GetComponentInChildren<UiSprite>(true);
        s_instance = this;
        Alpha = 0f;
    }
}
