using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content;

/// <summary>
/// The star rating pop-up, made with the services object and kept across scene loads: five stars, a button to
/// the store (four or five stars), a thank-you button (one to three) and a later button. Hidden until the
/// level gate shows it.
/// </summary>
public static class RatePopUpBuilder
{
    public const int CanvasOrder = 20000;
    private static readonly Color Gold = Color.FromHex(0xFFC928);

    public static void Build(SceneObject services)
    {
        var canvas = WidgetFactory.Canvas("RatePopCanvas");
        canvas.SortOrder = CanvasOrder;
        canvas.SceneObject.KeepAcrossLoads();

        var root = new SceneObject("RatePopUp", canvas.Transform);
        root.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        // The dimmed backdrop takes the clicks meant for the page behind.
        root.AddComponent<ImageWidget>().Color = new Color(0f, 0f, 0f, 0.55f);
        var popUp = root.AddComponent<RatePopUp_Quillon>();

        var card = WidgetFactory.Panel(root.GetComponent<LayoutRect>()!, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 420), new Color(0.13f, 0.16f, 0.3f, 1f), 28f);
        // The game's name as the window and the dialogs give it.
        var title = WidgetFactory.Label(card, "Title", "Enjoying " + Menus.MenuKit.ProductName + "?", new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(640, 64), 46f, TextAlignment.Center, Color.White, true);
        title.Wrap = false;
        title.ShrinkToFit = true;
        WidgetFactory.Label(card, "Message", "How many stars would you give it?", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(640, 44), 30f, TextAlignment.Center, new Color(1f, 1f, 1f, 0.8f));

        for (int i = 0; i < 5; i++)
        {
            var star = WidgetFactory.Button(card, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 112f, 6f), new Vector2(96, 96), null, 30f, new Color(1f, 1f, 1f, 0.08f));
            // The first child is the star's lit image; the outline above it stays.
            var lit = WidgetFactory.Label(star, "Lit", "\u2605", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), 80f, TextAlignment.Center, Gold);
            lit.SceneObject.SetActive(false);
            WidgetFactory.Label(star, "Outline", "\u2606", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), 80f, TextAlignment.Center, Gold);
            star.SceneObject.AddComponent<OnClickRate>();
            popUp.Stars.Add(star.SceneObject);
        }

        var rate = WidgetFactory.Button(card, "RateButton", "Rate on the store", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(340, 80), _ => popUp.RateButtonClicked(root), 30f);
        var thanks = WidgetFactory.Button(card, "ThankYouButton", "Send feedback", new Vector2(0.5f, 0f), new Vector2(130, 70), new Vector2(340, 80), _ => popUp.ThankYouButtonClicked(root), 30f);
        var later = WidgetFactory.Button(card, "LaterButton", "Later", new Vector2(0.5f, 0f), new Vector2(-200, 70), new Vector2(220, 80), _ => popUp.CloseButton(root), 30f, new Color(0.55f, 0.58f, 0.64f));
        popUp.RateButton = rate.SceneObject;
        popUp.ThankYouButton = thanks.SceneObject;
        popUp.LaterButton = later.SceneObject;
        // No star chosen yet: neither answer is offered.
        rate.SceneObject.SetActive(false);
        thanks.SceneObject.SetActive(false);

        root.SetActive(false);
        services.AddComponent<RatePopHandler>().RatePopObj = root;
    }
}
