using RampRider.Engine;
using RampRider.Game;
using RampRider.Game.Settings;

namespace RampRider.Content.Ride;

/// <summary>
/// The ride's pause key (P unless the player bound another) pauses a ride and resumes a paused one (Escape is the back button, which asks to
/// quit). Over the player's settings, opened from the pause page, the key closes them instead. A ride also pauses when the window loses the focus, so the player comes back to the pause page.
/// </summary>
public sealed class RideKeys : Component
{
    protected override void OnPause(bool paused)
    {
        if (!paused || GameManager._instance?.m_GameState != GameManager.e_GAMESTATE.GamePlay) return;
        UI_Handler._instance?.OnBtnClick("Btn_Pause");
    }

    protected override void OnFrame()
    {
        if (!RideControls.Pressed(RideAction.Pause)) return;
        // The settings opened from the pause page close first: resuming would leave the ride running under them.
        if (SceneObject.FindComponent<PlayerSettingsPage>() is { } settings)
        {
            settings.Close();
            return;
        }
        var gm = GameManager._instance;
        var ui = UI_Handler._instance;
        if (gm == null || ui == null) return;
        if (gm.m_GameState == GameManager.e_GAMESTATE.GamePlay) ui.OnBtnClick("Btn_Pause");
        else if (gm.m_GameState == GameManager.e_GAMESTATE.Pause) ui.OnBtnClick("Btn_Resume");
    }
}
