namespace Zeph.Game.Services;

/// <summary>Eleven latched virtual buttons: a press latched between two updates is visible for the next one.</summary>
public class Buttons
{
    public enum eButtonID
    {
        ke_None = -1,
        ke_A = 0,
        ke_B = 1,
        ke_C = 2,
        ke_D = 3,
        ke_Pause = 4,
        ke_CycleControlScheme = 5,
        ke_DisableAI = 6,
        ke_Back = 7,
        ke_Next = 8,
        ke_RestartLevel = 9,
        ke_CycleMusic = 10,
        ke_Count = 11,
    }

    private readonly bool[] mtb_ReceivedButtons = new bool[(int)eButtonID.ke_Count];
    private readonly bool[] mtb_Buttons = new bool[(int)eButtonID.ke_Count];

    private static bool IsValid(eButtonID ae_Id) => ae_Id > eButtonID.ke_None && ae_Id < eButtonID.ke_Count;

    /// <summary>Latches a press; ignored for none.</summary>
    public void ButtonDown(eButtonID ae_Id)
    {
        if (IsValid(ae_Id))
            mtb_ReceivedButtons[(int)ae_Id] = true;
    }

    public bool IsButtonDown(eButtonID ae_Id) => IsValid(ae_Id) && mtb_Buttons[(int)ae_Id];

    /// <summary>Clears the visible presses; latched ones stay for the next update.</summary>
    public void ResetButtons() => Array.Clear(mtb_Buttons);

    /// <summary>The latched presses become the visible ones.</summary>
    public void Update()
    {
        ResetButtons();
        for (int i = 0; i < mtb_Buttons.Length; i++)
        {
            mtb_Buttons[i] = mtb_ReceivedButtons[i];
            mtb_ReceivedButtons[i] = false;
        }
    }
}
