using Dwellara.Engine.Routines;

namespace Dwellara.Engine.Scenes;

/// <summary>An asynchronous scene load or unload; it runs at step 6, a set number of frames after the request.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode, Scene? target, int requestFrame, int frames)
    {
        this.sceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
        Target = target;
        RequestFrame = requestFrame;
        Frames = frames;
    }

    public string sceneName { get; }

    /// <summary>The loaded scene once a load is done.</summary>
    public Scene? scene { get; internal set; }

    internal bool IsLoad { get; }
    internal LoadSceneMode Mode { get; }
    internal Scene? Target { get; }
    internal int RequestFrame { get; }
    internal int Frames { get; }

    internal void Report(float value) => SetProgress(value);
}
