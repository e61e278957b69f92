namespace RampRider.Game;

/// <summary>The menus' calls into the sound manager, which may be absent (a scene started on its own, a test).</summary>
public static class MenuSounds
{
    public enum Music { Menu, Garage }

    public static void StopAll() => Sound_Manager._instance?.Stop_AllSounds();

    public static void PlayMusic(Music music)
    {
        var sounds = Sound_Manager._instance;
        if (sounds == null) return;
        sounds.PlayMusic(music == Music.Menu ? sounds.Sound_Menu : sounds.Sound_BikeSel);
    }

    public static void Button() => Sound_Manager._instance?.PlayButton();
}
