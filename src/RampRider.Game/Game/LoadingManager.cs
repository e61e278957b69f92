using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The loading scene: stops the sounds, waits 2 s, then builds <see cref="SceneName"/> in the background with its
/// activation held back while the bar fills, and lets it take over in the first frame its progress reaches 85 %.
/// </summary>
public sealed class LoadingManager : Component
{
    public const string LoadingScene = "Loading";

    /// <summary>The progress at which the new scene may take over (a held load reports at most 0.9).</summary>
    public const float ReleaseAt = 0.85f;

    /// <summary>Seconds the loading screen shows before the load starts.</summary>
    public const float StartDelay = 2f;

    public static LoadingManager? myScript;
    public static string SceneName = "";

    static LoadingManager() => ClassState.ResetWhenEngineEnds(static () => SceneName = "");
    public SceneLoad? AsyncOp;
    public bool Is_ReadyToLoad;
    public TextLabel? Text_Loading;
    public float LoadingPer;
    public LoadingProgressBar? ProgressBar;

    /// <summary>Leaves for <paramref name="scene"/> through the loading scene (directly in a build without it).</summary>
    public static void LoadScene(string scene)
    {
        SceneName = scene;
        var scenes = GameRuntime.Current.Scenes;
        if (scenes.Exists(LoadingScene)) scenes.Load(LoadingScene);
        else
        {
            Log.Warning($"---- No loading scene in this build; loading '{scene}' directly.");
            scenes.Load(scene);
        }
    }

    protected override void OnCreated() => myScript = this;

    protected override void OnDestroyed()
    {
        if (myScript == this) myScript = null;
    }

    protected override void OnFirstRun()
    {
        MenuSounds.StopAll();
        if (Text_Loading != null) Text_Loading.Text = LanguageHandler.GetText("Loading") + " ";
        Is_ReadyToLoad = false;
        LoadingPer = 0f;
        if (ProgressBar != null) ProgressBar.mf_Percentage = 0f;
        CallLater(nameof(LoadNextScene), StartDelay);
    }

    public void LoadNextScene() => StartRoutine(LoadAsync());

    private IEnumerator LoadAsync()
    {
        if (string.IsNullOrEmpty(SceneName)) yield break;
        AsyncOp = GameRuntime.Current.Scenes.LoadInBackground(SceneName);
        if (AsyncOp == null) yield break;
        AsyncOp.AllowActivation = false;
        yield return Wait.For(AsyncOp);
    }

    protected override void OnFrame()
    {
        if (Is_ReadyToLoad || AsyncOp == null) return;
        float progress = AsyncOp.Progress;
        if (progress >= ReleaseAt)
        {
            AsyncOp.AllowActivation = true;
            Is_ReadyToLoad = true;
        }
        LoadingPer = (int)(progress * 100f);
        if (ProgressBar != null) ProgressBar.mf_Percentage = LoadingPer;
    }
}
