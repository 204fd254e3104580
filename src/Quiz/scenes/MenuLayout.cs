using System.Numerics;
using Engine2D;

namespace Quiz;

/// <summary>
/// Where the menu's pieces go for a view size: the switches from the top-left corner, the links from the top-right,
/// both centred in the strip above the grid, the title between them where there is room, and the grid's frame. The
/// scene builder places them once and the menu again whenever the view changes size. On a view too narrow for both
/// groups everything in the strip shrinks alike, so nothing leaves the view or overlaps.
/// </summary>
internal static class MenuLayout
{
    private const float Margin = 20f;
    private const float SwitchSize = 100f, SwitchGap = 24f, PairGap = 6f;
    private const float LinkSize = 72f, LinkGap = 8f;
    /// <summary>Width of the switches' group (music | manual auto | text) and of the links' group.</summary>
    private const float SwitchesWidth = 4 * SwitchSize + 2 * SwitchGap + PairGap;
    private const float LinksWidth = 5 * LinkSize + 4 * LinkGap;
    private const float MiddleGap = 40f;
    private const float TitleRoom = 300f;

    private const float PanelZ = 40f, SideZ = -1f, ButtonZ = -2f;
    private const float SideWidth = 4000f, FrameLip = 12f;

    public static void PlaceButtons(MainMenu_mainScript menu, Vector2 view, Rect window)
    {
        float w = view.X, k = StripScale(view), y = StripY(view, window);
        float left = -w / 2 + Margin, right = w / 2 - Margin;

        float x = left + k * SwitchSize / 2;
        Put(menu.buttonMusic, x, y, k * SwitchSize);
        x += k * (SwitchSize + SwitchGap);
        Put(menu.buttonModeManual, x, y, k * SwitchSize);
        x += k * (SwitchSize + PairGap);
        Put(menu.buttonModeAuto, x, y, k * SwitchSize);
        x += k * (SwitchSize + SwitchGap);
        Put(menu.buttonTextMode, x, y, k * SwitchSize);

        x = right - k * LinkSize / 2;
        foreach (var link in new[] { menu.buttonRank, menu.buttonEmail, menu.buttonApp, menu.buttonBk, menu.buttonFb })
        {
            Put(link, x, y, k * LinkSize);
            x -= k * (LinkSize + LinkGap);
        }
    }

    /// <summary>
    /// The title in the strip's room between the switches and the links, shown where that room is wide enough. The
    /// room starts at the switches where they stand: the editions without text mode move the play-mode pair into the
    /// middle of the strip.
    /// </summary>
    public static void PlaceTitle(MainMenu_mainScript menu, Vector2 view, Rect window)
    {
        var logo = menu.titleLogo;
        var def = logo?.Current;
        if (logo is null || def is null) return;
        float top = view.Y / 2, gridTop = window.y + window.height;
        float right = view.X / 2 - Margin;
        float switchesEnd = new[] { menu.buttonMusic, menu.buttonModeManual, menu.buttonModeAuto, menu.buttonTextMode }
            .Where(b => b.gameObject.activeSelf)
            .Max(b => b.transform.position.X + b.transform.localScale.X / 2);
        float from = switchesEnd + MiddleGap, to = right - StripScale(view) * LinksWidth - MiddleGap;
        float free = to - from;
        logo.gameObject.SetActive(free >= TitleRoom);
        float lw = Math.Min(def.w, free), lh = lw * def.h / def.w;
        float room = top - gridTop - 10;
        if (lh > room) { lh = room; lw = lh * def.w / def.h; }
        logo.size = new Vector2(lw, lh);
        logo.transform.position = new Vector3((from + to) / 2, StripY(view, window), ButtonZ);
    }

    // On a view too narrow for both groups everything in the strip shrinks alike.
    private static float StripScale(Vector2 view) => Math.Min(1f, (view.X - 2 * Margin - MiddleGap) / (SwitchesWidth + LinksWidth));

    // The strip's middle line, between the view's top and the grid's.
    private static float StripY(Vector2 view, Rect window) => (view.Y / 2 + window.y + window.height) / 2;

    private static void Put(buttonsController button, float x, float y, float size)
    {
        button.transform.position = new Vector3(x, y, ButtonZ);
        button.transform.localScale = new Vector3(size, size, 1);
    }

    /// <summary>The panel behind the window and the two sides beyond its left and right edges, reaching past any view.</summary>
    public static void PlaceBorder(MainMenu_border border, Rect window)
    {
        float height = window.height + 2 * FrameLip;
        float cy = window.y + window.height / 2;
        Place(border.bgGO, new Vector3(window.x + window.width / 2, cy, PanelZ), new Vector2(window.width + 2 * FrameLip, height));
        // The sides begin at the panel's lip, so the frames of the first and last columns at rest show whole.
        Place(border.leftBorderGO, new Vector3(window.x - FrameLip - SideWidth / 2, cy, SideZ), new Vector2(SideWidth, height));
        Place(border.righBorderGO, new Vector3(window.x + window.width + FrameLip + SideWidth / 2, cy, SideZ), new Vector2(SideWidth, height));
    }

    private static void Place(GameObject? piece, Vector3 position, Vector2 size)
    {
        if (piece is null) return;
        piece.transform.position = position;
        piece.transform.localScale = new Vector3(size.X, size.Y, 1);
    }
}
