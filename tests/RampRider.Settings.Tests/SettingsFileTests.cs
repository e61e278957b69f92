/*
 * Checks how PlayerSettings is kept in its JSON file: the round trip, a missing, damaged or
 * unwritable file, bad single values, and the life of the running game's own instance. The file
 * tests work in a temporary folder and load the path again to see what really reached the disk.
 * The engine tests use PlayerSettings.Current, whose file lies in the engine's data folder and is
 * written by stepping frames or by ending the engine. Where log lines matter, the capture is
 * opened before the load or write that should produce them.
 */
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Game.Settings;

namespace RampRider.Settings.Tests;

public class SettingsFileTests
{
    [Fact]
    public void Every_setting_comes_back_as_it_was_saved()
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        // Values such as the volumes, the window size and the hidden ghost differ from the
        // defaults, so one lost on the way would come back as its default and fail below.
        var s = new PlayerSettings(path)
        {
            MusicVolume = 0.25f,
            EffectsVolume = 0.5f,
            FullScreen = true,
            WindowSize = (1600, 900),
            Shadows = false,
            AntiAliasing = true,
            FieldOfView = 75f,
            CameraDistance = 1.3f,
            DeadZone = 0.3f,
            ShowGhost = false,
        };
        s.SetKey(RideAction.Throttle, 0, KeyCode.I);
        s.SetKey(RideAction.Boost, 1, KeyCode.None);
        s.SetPad(RideAction.CameraView, PadButton.DPadUp);
        s.Save();
        Assert.False(s.IsDirty);

        var back = PlayerSettings.Load(path);
        Assert.Equal(0.25f, back.MusicVolume);
        Assert.Equal(0.5f, back.EffectsVolume);
        Assert.True(back.FullScreen);
        Assert.Equal((1600, 900), back.WindowSize);
        Assert.False(back.Shadows);
        Assert.True(back.AntiAliasing);
        Assert.Equal(75f, back.FieldOfView);
        Assert.Equal(1.3f, back.CameraDistance, 3);
        Assert.Equal(0.3f, back.DeadZone, 3);
        Assert.False(back.ShowGhost);
        foreach (var a in RideActions.All) Assert.Equal(s.Binding(a), back.Binding(a));
        // Only the first place was changed, so W must still stand in the second.
        Assert.Equal(new ActionBinding(KeyCode.I, KeyCode.W, PadButton.None), back.Binding(RideAction.Throttle));
        // An emptied place comes back empty; the default must not creep in again for a key the
        // player cleared.
        Assert.Equal(new ActionBinding(KeyCode.LeftShift, KeyCode.None, PadButton.X), back.Binding(RideAction.Boost));
        // Loading a sound file is no change, so nothing is waiting to be saved.
        Assert.False(back.IsDirty);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_no_anti_aliasing_choice()
    {
        using var dir = new TempFolder();
        var s = PlayerSettings.Load(dir.File(PlayerSettings.FileName));
        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.True(s.ShowGhost);
        Assert.True(s.Shadows);
        // Null means that no choice was made, which the settings keep apart from a stored false.
        Assert.Null(s.AntiAliasing);
        Assert.Equal(PlayerSettings.DefaultFieldOfView, s.FieldOfView);
        Assert.Equal((1280, 720), s.WindowSize);
        foreach (var a in RideActions.All) Assert.Equal(RideActions.Default(a), s.Binding(a));
        // Unlike a damaged file, a missing one leaves nothing to save.
        Assert.False(s.IsDirty);
    }

    /// <summary>
    /// Four kinds of damage: an object cut short, valid JSON whose root is an array, an empty file,
    /// and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"musicVolume\": 0.4, ")]
    [InlineData("[0.4, 0.5]")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_logged_kept_aside_and_replaced_by_the_defaults(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        File.WriteAllText(path, content);
        using var log = new LogCapture();

        var s = PlayerSettings.Load(path);

        Assert.Equal(1f, s.MusicVolume);
        Assert.True(s.ShowGhost);
        Assert.True(log.Contains("settings.json is damaged"), string.Join("\n", log.Lines));
        // The bad file is kept under a name beginning with settings.json.damaged-, so its content
        // can still be looked at.
        Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        // The defaults take the damaged file's place at the next save.
        Assert.True(s.IsDirty);
        s.Save();
        Assert.Equal(1f, PlayerSettings.Load(path).MusicVolume);
        // Skipping one and finding nothing means at most one file was set aside: loading the newly
        // saved file added no second.
        Assert.Empty(Directory.GetFiles(dir, "settings.json.damaged-*").Skip(1));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_said_once_per_change_and_the_game_goes_on()
    {
        using var engine = new TestEngine();
        // A folder where the file should be: nothing to read, and every write fails.
        Directory.CreateDirectory(Path.Combine(engine.DataDir, PlayerSettings.FileName));
        using var log = new LogCapture();
        var s = PlayerSettings.Current;
        s.MusicVolume = 0.5f;
        // Far more frames than a save needs, so a failed write tried again and again would show as
        // more than one line.
        engine.Frames(120);
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("could not be written", StringComparison.Ordinal)));
        // The failed write does not undo the value; it goes on holding in memory.
        Assert.Equal(0.5f, s.MusicVolume);
        s.MusicVolume = 0.4f;
        engine.Frames(60);
        // A new change earns one more attempt and one more line, so the total is two.
        Assert.Equal(2, log.Lines.Count(l => l.Text.Contains("could not be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bad_value_costs_only_itself_and_unknown_members_are_passed_over()
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        // Sound JSON that mixes good entries with bad ones: text for a number, a value out of
        // range, a reserved key, a number for a key list, and unknown names.
        File.WriteAllText(path, """
            {
              "version": 7,
              "musicVolume": "loud",
              "effectsVolume": 0.3,
              "fieldOfView": 500,
              "showGhost": false,
              "turbo": { "nested": [1, 2, 3] },
              "keys": { "Throttle": ["I"], "Brake": ["Escape"], "Fly": ["F"], "Boost": 12 },
              "pad": { "Pause": "Start", "Restart": "Q", "Throttle": "A" }
            }
            """);
        using var log = new LogCapture();

        var s = PlayerSettings.Load(path);

        Assert.Equal(1f, s.MusicVolume);
        Assert.Equal(0.3f, s.EffectsVolume, 3);
        // 500 is not pulled to the nearest allowed value; the default stands instead.
        Assert.Equal(PlayerSettings.DefaultFieldOfView, s.FieldOfView);
        Assert.False(s.ShowGhost);
        // A list with one key fills the first place and empties the second, so the default W is
        // gone. The "A" given under pad is not taken for the throttle.
        Assert.Equal(new ActionBinding(KeyCode.I, KeyCode.None, PadButton.None), s.Binding(RideAction.Throttle));
        // Escape leaves pages: no ride action may take it.
        Assert.Equal(RideActions.Default(RideAction.Brake), s.Binding(RideAction.Brake));
        // A number where the list of keys should be leaves the whole default binding in place.
        Assert.Equal(RideActions.Default(RideAction.Boost), s.Binding(RideAction.Boost));
        Assert.Equal(RideActions.Default(RideAction.Restart), s.Binding(RideAction.Restart));
        Assert.True(log.Contains("musicVolume is not a number"));
        Assert.True(log.Contains("fieldOfView 500 is outside"));
        Assert.True(log.Contains("keys.Boost"));
        Assert.True(log.Contains("pad.Restart"));
        // Unknown members are passed over silently, while the known ones with bad values are named
        // in the log.
        Assert.False(log.Contains("turbo"));
        // Bad values do not make the file damaged, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(dir, "settings.json.damaged-*"));

        // What this build does not know is written back as it came, for the build that does.
        s.MusicVolume = 0.6f;
        s.Save();
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(3, written.RootElement.GetProperty("turbo").GetProperty("nested").GetArrayLength());
        // The version is the exception to keeping things as they came: the file said 7 and is
        // written with this build's 1.
        Assert.Equal(1, written.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(0.6f, PlayerSettings.Load(path).MusicVolume, 3);
    }

    [Fact]
    public void The_running_games_settings_are_read_from_its_data_folder_written_after_a_change_and_let_go_when_it_ends()
    {
        string dataDir;
        using (var engine = new TestEngine())
        {
            dataDir = engine.DataDir;
            // The file has to be there before Current is first used, as that is when it is read.
            File.WriteAllText(Path.Combine(dataDir, PlayerSettings.FileName), """{ "version": 1, "musicVolume": 0.2 }""");
            var s = PlayerSettings.Current;
            Assert.Same(s, PlayerSettings.Current);
            Assert.Equal(0.2f, s.MusicVolume, 3);
            string? changed = null;
            s.Changed += (_, name) => changed = name;
            s.ShowGhost = false;
            Assert.Equal(nameof(PlayerSettings.ShowGhost), changed);
            // Sixty frames are enough for the change to rest and be written without a call to
            // Save.
            engine.Frames(60);
            Assert.False(s.IsDirty);
            Assert.False(PlayerSettings.Load(Path.Combine(dataDir, PlayerSettings.FileName)).ShowGhost);
            // No frames run between this change and the end of the engine, so only the engine's
            // ending can write it.
            s.EffectsVolume = 0.1f;
            // Written when the engine ends, even before the change has rested.
            engine.Runtime.Dispose();
            Assert.Equal(0.1f, PlayerSettings.Load(Path.Combine(dataDir, PlayerSettings.FileName)).EffectsVolume, 3);
            // With the engine gone, Current hands out another object without a file path, so
            // changes made outside a game cannot reach the old game's file.
            var outside = PlayerSettings.Current;
            Assert.NotSame(s, outside);
            Assert.Null(outside.FilePath);
        }
    }
}
