using System.Globalization;
using Engine2D;

namespace Quiz;

/// <summary>One tile of the menu grid: its picture number and the picture it shows.</summary>
public class MainMenu_GrigItem : Component, IKeyboardFocusable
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

    private UIScrollController? Grid => MainMenu_mainScript.instance?.scrollController;

    // Focusable whenever the menu takes touches; pressable only once the grid shows it inside its window.
    public bool AcceptsKeyboardFocus => !PopUp_Controller.isPopUpOpen && (GetComponent<BoxCollider2D>()?.enabled ?? false);

    public bool AcceptsKeyboardPress
    {
        get
        {
            if (!AcceptsKeyboardFocus || Grid is not { } grid || grid.IsScrolling) return false;
            var c = GetComponent<BoxCollider2D>()!.bounds.center;
            return grid.RectScrollConteiner.Contains(c.X, c.Y);
        }
    }

    public int KeyboardGroupOrder => itemId;

    public void OnKeyboardFocus()
    {
        if (Grid is { } grid && GetComponent<BoxCollider2D>() is { } col) grid.ScrollToShow(col.bounds);
    }
}
