using System.Globalization;
using Engine2D;

namespace Quiz;

/// <summary>One tile of the menu grid: its picture number and the picture it shows.</summary>
public class MainMenu_GrigItem : Component
{
    public int itemId;
    private SpriteRenderer? selfSprite;

    /// <summary>The picture number, 1 to 100; writing it shows the tile sprite of that number and loads full images.</summary>
    public int ItemId
    {
        get => itemId;
        set
        {
            itemId = value;
            selfSprite ??= GetComponent<SpriteRenderer>();
            selfSprite?.SetSprite(value.ToString(CultureInfo.InvariantCulture));
            SpriteTexturesController.ChangeTexturesAllChild(gameObject);
        }
    }
}
