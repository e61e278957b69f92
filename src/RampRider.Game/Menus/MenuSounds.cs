namespace RampRider.Game;

/// <summary>The menus' calls into the sound manager, which may be absent (a scene started on its own, a test).</summary>
public static class MenuSounds
{
    public enum Music { Menu, Garage }

    public static void StopAll() { }

    public static void PlayMusic(Music music) { }

    public static void Button() { }
}
