using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>The loading bar: its label reads "Loading 42%" and its image fills to the same share.</summary>
public sealed class LoadingProgressBar : Component
{
    public float mf_Percentage;
    public TextLabel? LoadingPer;
    public ImageWidget? LoadingBar;

    private int _shown = -1;
    private string _word = "";

    protected override void OnFrame()
    {
        int whole = (int)mf_Percentage;
        var word = LanguageHandler.GetText("Loading");
        // The label is rebuilt only when its number or language changes: no text per frame.
        if (LoadingPer != null && (whole != _shown || !ReferenceEquals(word, _word)))
        {
            _shown = whole;
            _word = word;
            LoadingPer.Text = word + " " + whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        if (LoadingBar != null) LoadingBar.FillAmount = mf_Percentage / 100f;
    }
}
