namespace RampRider.Interface.Tests;

/// <summary>The interface's test engine: a screen size and a pointer, for one scene built by the test.</summary>
public sealed class TestEngine(int screenWidth = 1280, int screenHeight = 720) : TestSupport.ScreenTestEngine(screenWidth, screenHeight);
