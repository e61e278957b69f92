/*
 * Builds the language page as a hidden object on the given canvas and returns its
 * LanguageSelection, whose object the caller activates to show the page. The page covers the
 * canvas with a shade and holds a centred panel with a title, a grid of language buttons and a
 * close button. A press plays the menu sound and then hands the language's index, or the close
 * request, to the selection.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;
using RampRider.Game.Localization;

namespace RampRider.Content.Menus;

/// <summary>The language page: a button per language in the table's order, each in its own script, over a shade.</summary>
public static class LanguagePage
{
    public static LanguageSelection Build(Canvas canvas)
    {
        var pageObj = new SceneObject("LanguagePage", canvas.Transform);
        pageObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var shade = pageObj.AddComponent<ImageWidget>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.82f); // catches presses meant for the pages below

        var panel = WidgetFactory.Panel(pageObj.GetComponent<LayoutRect>()!, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120, 640), MenuKit.Card, 28f);
        MenuKit.Text(panel, "Title", "Choose Language", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(800, 64), 46f, Color.White);

        var boardObj = new SceneObject("Board", panel.Transform);
        boardObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One, 30, 110, 30, 110);
        var selection = pageObj.AddComponent<LanguageSelection>();
        selection.Board = boardObj;
        selection.NormalColor = Color.White;
        selection.HighlightColor = WidgetFactory.Accent;

        // With no text reader or no list the grid stays empty, and the page still has its title
        // and close button.
        var languages = RampRider.Game.Localization.TextReader.Instance?.allLanguages ?? new List<Language>();
        const int columns = 4;
        for (int i = 0; i < languages.Count; i++)
        {
            // The for loop shares one i among its closures, so without this copy each press would
            // send languages.Count.
            int index = i;
            int row = i / columns, col = i % columns;
            // Columns stand 260 apart and rows 80: index 5 gives row 1, column 1, so x = -130 and
            // y = 90.
            var pos = new Vector2(-390 + col * 260, 170 - row * 80);
            var b = WidgetFactory.Button(boardObj.GetComponent<LayoutRect>()!, "Btn_Lang" + i, "", new Vector2(0.5f, 0.5f), pos, new Vector2(240, 68), null, 28f, Color.White);
            var caption = WidgetFactory.Caption(b, LanguageNames.NativeName(languages[i].name), 28f, WidgetFactory.DarkText);
            caption.ShrinkToFit = true;
            b.OnClick(() => { MenuSounds.Button(); selection.OnLanguageSelect(index); });
            b.SceneObject.AddComponent<UIButtonClickAnimation>();
        }
        var close = MenuKit.Button(panel, "Btn_LanguageClose", "Close", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(260, 76), null, 30f);
        close.OnClick(() => { MenuSounds.Button(); selection.OnCloseClick(); });
        pageObj.SetActive(false);
        return selection;
    }
}
