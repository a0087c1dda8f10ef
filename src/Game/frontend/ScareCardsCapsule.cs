using Zeph.Engine.Core;
using Zeph.Engine.Physics;
using Zeph.Engine.Ui;
using Zeph.Game.Runner;

namespace Zeph.Game.Frontend;

/// <summary>One album page: its card sprites (named after their cards), with a "new" banner once per card won since the last visit.</summary>
public class ScareCardsCapsule : Behaviour
{
    public Transform? CardsTransform;

    /// <summary>The "new" banners, by card value.</summary>
    public SceneObject?[] NewBanners = [];

    private readonly List<UiSprite> _buttons = [];

    public event Action<string>? OnClick;

    public IReadOnlyList<UiSprite> Buttons => _buttons;

    protected override void SetUp()
    {
        if (!CardsTransform.IsAlive())
            return;
        var player = GameData.Instance.CurrentPlayerData;
        for (int i = 0; i < CardsTransform.ChildCount; i++)
        {
            var child = CardsTransform.GetChild(i).SceneObject;
            var sprite = child.GetComponent<UiSprite>();
            if (sprite is null)
                continue;
            _buttons.Add(sprite);
            var card = Enum.TryParse(child.Name, out ScareCard parsed) && parsed < ScareCard.COUNT ? parsed : ScareCard.COUNT;
            var banner = card < ScareCard.COUNT && (int)card < NewBanners.Length ? NewBanners[(int)card] : null;
            if (card < ScareCard.COUNT && player.UnlockedScareCards.Contains(card))
            {
                // An owned card's cover is put away to show the card under it.
                sprite.Enabled = false;
                bool fresh = player.NewUnlockedScareCards.Remove(card);
                if (banner.IsAlive())
                    banner.SetActive(fresh);
                continue;
            }
            // A card not owned cannot be tapped.
            if (child.GetComponent<BoxCollider>() is { } box)
                box.Enabled = false;
            if (child.GetComponent<UiHitArea>() is { } area)
                area.Enabled = false;
            if (banner.IsAlive())
                banner.SetActive(false);
        }
    }

    /// <summary>A card's button handler: raises <see cref="OnClick"/> with the card object's name.</summary>
    public void OnSelectClicked(SceneObject sender) => OnClick?.Invoke(sender.Name);
}
