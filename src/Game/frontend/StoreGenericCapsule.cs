using Zeph.Engine.Ui;

namespace Zeph.Game.Frontend;

/// <summary>A store capsule with a title, a quantity, a price and an icon.</summary>
public class StoreGenericCapsule : StoreCapsule
{
    public UiLabel? LabelTitle;
    public UiLabel? LabelQuantity;
    public UiLabel? LabelPrice;
    public UiSprite? SpriteIcon;
}
