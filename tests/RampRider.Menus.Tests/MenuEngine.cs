namespace RampRider.Menus.Tests;

/// <summary>The menus' test engine: a screen size and a pointer, for one scene built by the test.</summary>
public sealed class MenuEngine(int screenWidth = 1280, int screenHeight = 720) : ScreenTestEngine(screenWidth, screenHeight);
