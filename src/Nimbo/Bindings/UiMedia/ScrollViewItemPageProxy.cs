using ScrollViewItemPageT = global::Lua4Nimbo.ScrollViewItemPage;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "ScrollViewItemPage": builds the pages of a paged scroll view.</summary>
[ScriptClass(typeof(ScrollViewItemPageT), "ScrollViewItemPage")]
public static partial class ScrollViewItemPageProxy
{
    /// <summary>
    /// The page's width and height: the clip size of the scroll view's panel. The first use sets the pages up, and is
    /// an error when the object has no scroll view or a page parent, page template or item template is missing.
    /// </summary>
    [ScriptInstance]
    private static (int width, int height) GetPageSize(ScrollViewItemPageT? page)
    {
        Live(page).GetPageSize(out int width, out int height);
        return (width, height);
    }

    /// <summary>The page widget, then its item widgets as a count and a table.</summary>
    [ScriptInstance]
    private static (UIWidget page, UIWidget?[] items) CreatePage(ScrollViewItemPageT? builder)
    {
        UIWidget page = Live(builder).CreatePage(out UIWidget[] items);
        return (page, items);
    }
}
