/*
 * Checks how loading screens, going back and unloading move the app and its history. A load
 * changes CurrentLoadedScene at once and puts the screen being left on sceneHistory, while the
 * engine's active scene follows once frames have run. Tests therefore check the loader's state
 * directly but run frames before they look at the engine. Loads made through LoadScene are counted
 * as level starts; back steps and reloads are not.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Shell;

public sealed class SceneLoaderTests : IDisposable
{
    readonly ShellFixture app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Forward_loads_build_the_history_and_back_walks_it_to_Home_then_quits()
    {
        SceneLoader.LoadScene(TolvenaScenes.Home);
        SceneLoader.LoadScene(TolvenaScenes.Store);
        SceneLoader.LoadScene(TolvenaScenes.Map);
        // Loading the current screen again is ignored: the history stays Splash, Home, Store and
        // the level starts stay at three. A second entry for Map would make the first back step
        // below end on Map instead of Store.
        SceneLoader.LoadScene(TolvenaScenes.Map);
        app.Run.Frame();
        Assert.Equal("Map", app.Run.Engine.Scenes.Active.Name);
        Assert.Equal(3, app.LevelStarts);
        Assert.Equal("Name=Map", app.Events[^1].Parameters);

        SceneLoader.LoadPreviousScene();
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
        SceneLoader.LoadPreviousScene();
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        app.Run.Frames(3);
        Assert.Equal("Home", app.Run.Engine.Scenes.Active.Name);
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
        Assert.Equal(3, app.LevelStarts);

        Assert.False(Application.QuitRequested);
        // From Home only Splash is left in the history, and back asks the app to quit instead of
        // showing it again.
        SceneLoader.LoadPreviousScene();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// Index 3 is honoured and opens Store. 99 and -1 name no screen and end on Home, so a bad
    /// remote value cannot leave the app stuck at its start.
    /// </summary>
    [Theory]
    [InlineData(3, TolvenaScenes.Store)]
    [InlineData(2, TolvenaScenes.Home)]
    [InlineData(0, TolvenaScenes.Home)]
    [InlineData(99, TolvenaScenes.Home)]
    [InlineData(-1, TolvenaScenes.Home)]
    public void The_remote_start_screen_opens_unless_it_would_keep_the_app_on_the_splash(int index, TolvenaScenes opened) =>
        Assert.Equal(opened, AppInitializer.StartScreen(index));

    [Fact]
    public void Back_from_a_screen_opened_straight_from_the_splash_goes_Home_without_popping()
    {
        SceneLoader.LoadScene(TolvenaScenes.Profile);
        // Only Splash lies below Profile, so Home is opened in its place. Splash stays in the
        // history, which leaves Home with the same history as after a normal start.
        SceneLoader.LoadPreviousScene();
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
    }

    [Fact]
    public void Back_to_a_screen_of_the_history_pops_it_so_that_the_next_back_goes_on_below_it()
    {
        SceneLoader.LoadScene(TolvenaScenes.Home);
        SceneLoader.LoadScene(TolvenaScenes.Store);
        SceneLoader.LoadScene(TolvenaScenes.Map);
        // The history is Splash, Home, Store at this point. Both Store and Home come off, leaving
        // Splash; if Store stayed, the next back would lead from Home forward to it instead of
        // quitting.
        SceneLoader.BackTo(TolvenaScenes.Home);
        app.Run.Frames(3);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.Equal("Home", app.Run.Engine.Scenes.Active.Name);
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
        Assert.Equal(3, app.LevelStarts);
        SceneLoader.LoadPreviousScene();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Back_to_a_screen_not_in_the_history_is_one_back_step()
    {
        SceneLoader.LoadScene(TolvenaScenes.Profile);
        // Store was never visited, so this does what LoadPreviousScene would do from Profile and
        // lands on Home, not on Store.
        SceneLoader.BackTo(TolvenaScenes.Store);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
    }

    /// <summary>
    /// C# lets any int be cast to the enum, so the loader has to refuse such values itself, before
    /// it touches the history, the current screen or the analytics.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_load_of_an_index_that_names_no_screen_changes_nothing(int index)
    {
        SceneLoader.LoadScene(TolvenaScenes.Home);
        app.Run.Frame();
        SceneLoader.LoadScene((TolvenaScenes)index);
        app.Run.Frame();
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
        Assert.Equal("Home", app.Run.Engine.Scenes.Active.Name);
        Assert.Equal(1, app.LevelStarts);
    }

    [Fact]
    public void Reload_and_additive_unload_send_nothing_and_restore_the_screen_below()
    {
        SceneLoader.LoadScene(TolvenaScenes.ARScene);
        SceneLoader.LoadScene(TolvenaScenes.Store, Tolvena.Engine.LoadMode.Additive);
        app.Run.Frame();
        Assert.Equal(TolvenaScenes.ARScene, SceneLoader.PreviousLoadedScene);
        // Unloading the additive screen makes ARScene current again, so the reload that follows
        // applies to ARScene and not to Store.
        SceneLoader.UnloadSceneAsync(TolvenaScenes.Store);
        SceneLoader.ReloadScene();
        app.Run.Frames(3);
        Assert.Equal(TolvenaScenes.ARScene, SceneLoader.CurrentLoadedScene);
        // The two are the loads of ARScene and Store; an additive load counts as well.
        Assert.Equal(2, app.LevelStarts);
    }

    [Theory]
    [InlineData(true, TolvenaScenes.ARScene)]
    [InlineData(false, TolvenaScenes.FakeARScene)]
    public void The_AR_screen_follows_the_device_support(bool supported, TolvenaScenes expected)
    {
        SceneLoader.CheckDeviceNativeARCompatibility = answer => answer(supported);
        SceneLoader.LoadARScene();
        Assert.Equal(expected, SceneLoader.CurrentLoadedScene);
    }

    [Fact]
    public void A_blurred_load_shows_the_overlay_until_the_new_screen_has_loaded()
    {
        // The overlay belongs to the controller, so one has to exist before the blurred load
        // starts.
        var controller = ApplicationController.Create();
        app.Run.Frame();
        SceneLoader.LoadScene(TolvenaScenes.Store, enableBlur: true);
        app.Run.Frame();
        Assert.True(controller.blurEffect!.ActiveSelf);
        // The overlay is up after one frame; these two let the load finish, after which Store is
        // active and the overlay must be off again.
        app.Run.Frames(2);
        Assert.Equal("Store", app.Run.Engine.Scenes.Active.Name);
        Assert.False(controller.blurEffect.ActiveSelf);
    }
}
