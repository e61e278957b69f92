using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>The ride's key on a keyboard: P pauses a ride and resumes a paused one (Escape is the back button, which asks to quit).</summary>
public sealed class RideKeys : Component
{
    protected override void OnFrame()
    {
        if (!GameInput.GetKeyDown(KeyCode.P)) return;
        var gm = GameManager._instance;
        var ui = UI_Handler._instance;
        if (gm == null || ui == null) return;
        if (gm.m_GameState == GameManager.e_GAMESTATE.GamePlay) ui.OnBtnClick("Btn_Pause");
        else if (gm.m_GameState == GameManager.e_GAMESTATE.Pause) ui.OnBtnClick("Btn_Resume");
    }
}
