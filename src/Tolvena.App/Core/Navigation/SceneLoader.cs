using System.Collections;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// Moves between screens: loads them (behind the blur overlay, asynchronously, or both), keeps the back
/// history and sends "Level Start" for each forward load. The bottom of the history is always the splash.
/// </summary>
public static class SceneLoader
{
    sealed class State
    {
        public TolvenaScenes Current = TolvenaScenes.Splash;
        public readonly Stack<TolvenaScenes> History = new();
        public RoutineRunner? BlurredLoad;
        public Action<Action<bool>> CheckARSupport = answer => answer(true);
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>The screen shown, or being loaded.</summary>
    public static TolvenaScenes CurrentLoadedScene => state.Value.Current;

    /// <summary>The screen that going back returns to, without taking it off the history; <see cref="TolvenaScenes.Empty"/> when none.</summary>
    public static TolvenaScenes PreviousLoadedScene => state.Value.History.TryPeek(out var top) ? top : TolvenaScenes.Empty;

    /// <summary>The back history, newest first.</summary>
    public static IReadOnlyCollection<TolvenaScenes> sceneHistory => state.Value.History;

    /// <summary>
    /// Asks whether the device's AR service is usable and answers through the callback. The platform's
    /// compatibility checker is connected here at start-up; until then every device counts as supported.
    /// </summary>
    public static Action<Action<bool>> CheckDeviceNativeARCompatibility
    {
        get => state.Value.CheckARSupport;
        set => state.Value.CheckARSupport = value;
    }

    /// <summary>
    /// Loads a screen unless it is the one shown. The history, the current screen and the "Level Start" event change at
    /// the call, before the screen has loaded. An index that names no screen of the build changes nothing.
    /// </summary>
    public static void LoadScene(TolvenaScenes newScene, LoadMode loadSceneMode = LoadMode.Single, bool enableBlur = false, bool loadAsync = false)
    {
        var s = state.Value;
        if (newScene == s.Current)
            return;
        if (!Runtime.Current.Scenes.IsRegistered((int)newScene))
        {
            Log.Error($"There is no screen with build index {(int)newScene}");
            return;
        }
        StartLoad(newScene, loadSceneMode, enableBlur, loadAsync);
        s.History.Push(s.Current);
        s.Current = newScene;
        AppAnalytics.LogMessage("Level Start", [new KeyValuePair<string, object?>("Name", newScene.ToString())]);
    }

    /// <summary>Goes back one screen; on Home with only the splash below, quits the app.</summary>
    public static void LoadPreviousScene()
    {
        var s = state.Value;
        TolvenaScenes target;
        if (s.History.TryPeek(out var top) && top != TolvenaScenes.Splash)
            target = s.History.Pop();
        else if (s.Current == TolvenaScenes.Home)
        {
            Application.Quit();
            return;
        }
        else
            target = TolvenaScenes.Home;
        s.Current = target;
        Runtime.Current.Scenes.LoadAsync((int)target);
    }

    /// <summary>
    /// Goes back to a screen of the history as a run of back steps would: the entries above it and it are popped, so
    /// that a back step there goes on from below it. Without it in the history, this is one back step to Home.
    /// </summary>
    public static void BackTo(TolvenaScenes screen)
    {
        var s = state.Value;
        if (!s.History.Contains(screen))
        {
            LoadPreviousScene();
            return;
        }
        while (s.History.TryPop(out var popped) && popped != screen)
        {
        }
        s.Current = screen;
        Runtime.Current.Scenes.LoadAsync((int)screen);
    }

    /// <summary>Loads the current screen again, asynchronously; the history stays and no event is sent.</summary>
    public static void ReloadScene() => Runtime.Current.Scenes.LoadAsync((int)state.Value.Current);

    /// <summary>Opens the world-tracking screen where the device supports AR, the camera-only screen elsewhere.</summary>
    public static void LoadARScene() =>
        CheckDeviceNativeARCompatibility(supported => LoadScene(supported ? TolvenaScenes.ARScene : TolvenaScenes.FakeARScene));

    /// <summary>Closes a screen loaded over another one; the one below becomes current again.</summary>
    public static void UnloadSceneAsync(TolvenaScenes scene)
    {
        var s = state.Value;
        if (s.History.TryPop(out var below))
            s.Current = below;
        Runtime.Current.Scenes.Unload((int)scene);
    }

    static void StartLoad(TolvenaScenes scene, LoadMode mode, bool enableBlur, bool loadAsync)
    {
        if (!enableBlur)
        {
            Load(scene, mode, loadAsync);
            return;
        }
        var runner = RoutineRunner.Create("Blurred scene load", false);
        state.Value.BlurredLoad = runner;
        runner.StartRoutine(LoadBehindBlur(runner, scene, mode, loadAsync));
    }

    static IEnumerator LoadBehindBlur(RoutineRunner runner, TolvenaScenes scene, LoadMode mode, bool loadAsync)
    {
        ApplicationController.Instance.OrNone()?.EnableBlur();
        yield return Wait.EndOfFrame;
        var operation = Load(scene, mode, loadAsync);
        if (loadAsync)
            yield return Wait.Until(() => operation.IsDone);
        runner.Finished = true;
    }

    static SceneOperation Load(TolvenaScenes scene, LoadMode mode, bool loadAsync) =>
        loadAsync ? Runtime.Current.Scenes.LoadAsync((int)scene, mode) : Runtime.Current.Scenes.Load((int)scene, mode);
}
