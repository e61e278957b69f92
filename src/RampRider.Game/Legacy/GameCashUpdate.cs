/*
 * Copies the stored cash balance into its labels whenever UpdateCash is called.
 */
using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>Labels that show the player's cash; refreshed when the older services pay coins.</summary>
public sealed class GameCashUpdate : Component
{
    public static GameCashUpdate? instance;
    public List<TextLabel> Text_CashArray = new();

    static GameCashUpdate() => ClassState.ResetWhenEngineEnds(static () => instance = null);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void UpdateCash()
    {
        // Read from Prefs at each call, so the new balance must be stored before UpdateCash runs.
        var text = Prefs.GetInt(MyGamePrefs.TotalCash).ToString(CultureInfo.InvariantCulture);
        // Skips empty slots and labels destroyed since the list was filled.
        foreach (var label in Text_CashArray)
            if (label != null && !label.IsDestroyed) label.Text = text;
    }
}
