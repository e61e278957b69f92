using System.Globalization;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The in-game star rating: four or five stars offer the store (the rate button), one to three a thank-you. Each
/// star object is named by its position ("0" first) and its first child is its lit image.
/// </summary>
public sealed class RatePopUp_Quillon : Component
{
    public int selectedStars;
    public List<SceneObject> Stars = new();
    public static RatePopUp_Quillon? Instance;
    public SceneObject? RateButton;
    public SceneObject? ThankYouButton;
    public SceneObject? LaterButton;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnabled()
    {
        LaterButton?.SetActive(ServerDataHandler.Instance?.BaseData?.RatePopUp.isNotNowButton ?? false);
        LightStars(0);
        selectedStars = 0;
    }

    /// <summary>A star was pressed: it and those before it light up, and the matching button shows.</summary>
    public void StarClicked(SceneObject star)
    {
        if (!int.TryParse(star.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return;
        selectedStars = index + 1;
        bool toStore = selectedStars > 3;
        RateButton?.SetActive(toStore);
        ThankYouButton?.SetActive(!toStore);
        LightStars(selectedStars);
    }

    private void LightStars(int count)
    {
        for (int i = 0; i < Stars.Count; i++)
        {
            var star = Stars[i].Transform;
            if (star.Children.Count > 0) star.Children[0].SceneObject.SetActive(i < count);
        }
    }

    public void RateButtonClicked(SceneObject obj)
    {
        obj.SetActive(false);
        // Rated: the prompts end and the first rating is paid (the thank-you below ends them unpaid).
        if (PluginManager.Instance != null) PluginManager.Instance.OnRated();
        else MarkRated();
        PluginManager.Instance?.SetReachedPage("New_RatePop_Rate_Button_Clicked");
        PluginManager.Instance?.RateUS();
    }

    public void ThankYouButtonClicked(SceneObject obj)
    {
        obj.SetActive(false);
        MarkRated();
        PluginManager.Instance?.ShowToast(Texts.Localised("Thank You for Your Feedback"));
        PluginManager.Instance?.SetReachedPage("New_RatePop_Thankyou_Button_Clicked");
    }

    /// <summary>"Later": the prompt may come again at the next listed level.</summary>
    public void CloseButton(SceneObject obj)
    {
        obj.SetActive(false);
        PluginManager.Instance?.SetReachedPage("New_RatePop_later_Button_Clicked");
    }

    private static void MarkRated()
    {
        var holder = GameDataHandler.Instance;
        if (holder?.GameData == null) return;
        holder.GameData.isRated = true;
        holder.CheckInItSave();
    }
}
