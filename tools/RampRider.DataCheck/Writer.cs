using System.Text;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.DataCheck;

/// <summary>
/// The process the kill check kills: it writes the preferences and the services' save record (with its backup)
/// through the game's own code, over and over, and prints each number once both are written.
/// </summary>
public static class Writer
{
    public const string CounterKey = "counter";
    public const string PayloadKey = "payload";

    /// <summary>Writes until killed. With <paramref name="stopAt"/>, write number <paramref name="stopAtWrite"/> stops at that stage and prints "stopped".</summary>
    public static int Run(string dir, string? stopAt, int stopAtWrite)
    {
        Log.ConsoleEnabled = false;
        using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        var handler = new SceneObject("PluginManager").AddComponent<GameDataHandler>();
        runtime.Step(1f / 60f); // the save owner loads (or creates) its record
        var stdout = Console.Out;
        int writes = 0;
        if (stopAt != null)
            DurableFile.StageReached = stage =>
            {
                if (stage != stopAt || writes < stopAtWrite) return;
                stdout.WriteLine("stopped");
                stdout.Flush();
                Thread.Sleep(Timeout.Infinite);
            };
        int n = Math.Max(Prefs.GetInt(CounterKey), handler.GameData!.miniMoregamesVersion);
        while (true)
        {
            n++;
            writes++;
            Prefs.SetInt(CounterKey, n);
            Prefs.SetString(PayloadKey, Payload(n));
            runtime.Step(1f / 60f); // the preferences are written at the end of the frame
            handler.GameData.miniMoregamesVersion = n;
            handler.GameData.miniMoregames = Games(n);
            handler.GameData.isRated = n % 2 == 0;
            handler.CheckInItSave();
            stdout.WriteLine(n);
            stdout.Flush();
        }
    }

    /// <summary>A value large enough that a write takes a while to be cut short in.</summary>
    public static string Payload(int n)
    {
        var sb = new StringBuilder(40 * 1024);
        for (int i = 0; sb.Length < 40_000; i++) sb.Append(n).Append(':').Append(i).Append(';');
        return sb.ToString();
    }

    /// <summary>The slider list the save record holds at number <paramref name="n"/>.</summary>
    public static List<string> Games(int n) => Enumerable.Range(0, 1 + n % 7).Select(i => $"com.quillon.game{n}.{i}").ToList();
}
