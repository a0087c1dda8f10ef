using Zeph.Engine.Core;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend;

/// <summary>The small card of the selected character that opens the character selection.</summary>
public class LittleCard : Behaviour
{
    public UiSprite? CardSprite;
    public Transform? NewRibbon;

    public event Action<LittleCard>? OnLittleCardClicked;

    /// <summary>The card sprite of the selected character.</summary>
    public static string GetSpriteName() => GameManager.SelectedCharacter switch
    {
        GameManager.Characters.Garrow => "card_hartwell",
        GameManager.Characters.Wemble => "card_pellow",
        GameManager.Characters.Ferris => "card_ferris",
        _ => "card_tobbin",
    };

    protected override void SetUp()
    {
        if (CardSprite.IsAlive())
            CardSprite.SpriteName = GetSpriteName();
        if (NewRibbon.IsAlive())
            NewRibbon.SceneObject.SetActive(GameData.Instance.CurrentPlayerData.HasNewCharacterUnlocked);
    }

    /// <summary>The card's button handler.</summary>
    public void OnCardClicked() => OnLittleCardClicked?.Invoke(this);
}
