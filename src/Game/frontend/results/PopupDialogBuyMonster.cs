using Zeph.Game.Runner;

namespace Zeph.Game.Frontend.Results;

/// <summary>The character offer (yes/no with a coin cost) or notice (OK) of the results screen.</summary>
public class PopupDialogBuyMonster : PopupDialogBuyBase<PopupDialogBuyMonster>
{
    public const string kPopupResourcePath = "UIWindow/PopupDialogBuyMonster";
    public const string kInstanceName = "PopupMenuBuyMonsterSingleton";

    /// <summary>The scene's dialog, built from its template on first use; none when the template is missing.</summary>
    public static PopupDialogBuyMonster? Instance => GetOrCreate(kPopupResourcePath, kInstanceName);

    /// <summary>The yes/no offer (the character is not shown); false when the dialog cannot be shown.</summary>
    public static bool ShowPopup(string title, GameManager.Characters character, string content, string costLabel, PopupMenuClickDelegate? callback) =>
        Show(Instance, title, content, costLabel, callback);

    /// <summary>The OK notice; false when the dialog cannot be shown.</summary>
    public static bool ShowPopup(string title, GameManager.Characters character, string content, PopupMenuClickDelegate? callback) =>
        Show(Instance, title, content, null, callback);
}
