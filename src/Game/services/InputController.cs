using Zeph.Engine;

namespace Zeph.Game;

/// <summary>The scene's input controller: registered at set-up, it holds the virtual axes that pausing resets.</summary>
public class InputController : InputControl
{
    private static InputController? mo_Instance;

    private readonly Vector2[] mv2_Axis = new Vector2[(int)eAxis.ke_Count];
    private readonly bool[] mb_AxisValid = new bool[(int)eAxis.ke_Count];

    /// <summary>The registered controller, or none.</summary>
    public static InputController? GetInstance() => mo_Instance.IsAlive() ? mo_Instance : null;

    /// <summary>Puts the axes back at rest (called by the game flow on pause and on resume).</summary>
    public void Reset() => ResetAxis();

    public void SetAxis(eAxis ae_Axis, Vector2 av2_Value)
    {
        if (ae_Axis is <= eAxis.ke_None or >= eAxis.ke_Count)
            return;
        mv2_Axis[(int)ae_Axis] = av2_Value;
        mb_AxisValid[(int)ae_Axis] = true;
    }

    public Vector2 GetAxis(eAxis ae_Axis) =>
        ae_Axis is <= eAxis.ke_None or >= eAxis.ke_Count ? Vector2.Zero : mv2_Axis[(int)ae_Axis];

    public bool HasAxisValue(eAxis ae_Axis) =>
        ae_Axis is > eAxis.ke_None and < eAxis.ke_Count && mb_AxisValid[(int)ae_Axis];

    public void ResetAxis()
    {
        for (int i = 0; i < mv2_Axis.Length; i++)
        {
            mv2_Axis[i] = Vector2.Zero;
            mb_AxisValid[i] = false;
        }
    }

    protected override void SetUp()
    {
        DebugTools.Assert(!mo_Instance.IsAlive(),
            string.Format("{0} There is already an instance of InputController\n", SceneObject.Name));
        mo_Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mo_Instance, this))
            mo_Instance = null;
    }

    internal static void ResetStatics() => mo_Instance = null;
}
