/*
 * Forwards each static call to the SceneLoader of whichever engine is current, so game code can
 * load, unload and look up scenes without holding an engine reference. It keeps no state of its
 * own, and exceptions from the loader reach the caller unchanged.
 */
using System;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Scenes;

/// <summary>The current engine's scenes (see <see cref="SceneLoader"/>).</summary>
public static class SceneManager
{
    /// <summary>
    /// Read again on each call and not cached, so a change of EngineLoop.Current takes effect at
    /// the next call.
    /// </summary>
    private static SceneLoader Scenes => EngineLoop.Current.Scenes;

    public static int sceneCount => Scenes.sceneCount;

    public static void Register(string name, Action<SceneBuilder> build) => Scenes.Register(name, build);
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(name, mode);
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadSceneAsync(name, mode);
    public static SceneOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);
    public static SceneOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);
    public static bool IsLoaded(string name) => Scenes.IsLoaded(name);
    public static Scene GetActiveScene() => Scenes.GetActiveScene();
    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);
    public static Scene GetSceneAt(int index) => Scenes.GetSceneAt(index);
}
