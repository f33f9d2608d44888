using System;
using System.Collections.Generic;

namespace Dwellara.Kernel.Tasks;

/// <summary>The kernel's settings: the scenes it knows, the initial scene and the restart thresholds.</summary>
public sealed class KernelSettings
{
    /// <summary>Every scene the kernel knows.</summary>
    public List<SceneModel> scenes = new();

    /// <summary>The scene entered by <see cref="TaskEnterInitialScene"/>; entering it does not run its enter graph.</summary>
    public int initialSceneId;

    /// <summary>Seconds in the background after which the game restarts.</summary>
    public float maxMinimizedDuration = 60f;

    /// <summary>Seconds without touches after which the inactivity graph runs.</summary>
    public float maxInactivityDuration = 60f;

    public bool _blockCallOnInvalidSession = true;

    /// <summary>Language forced at start-up; <see cref="LANGUAGE_CODE.DISABLED"/> uses the device language.</summary>
    public LANGUAGE_CODE forcedLanguage = LANGUAGE_CODE.DISABLED;

    /// <summary>A server call refused because another device holds the session does not reach its fail callback.</summary>
    public bool BlockCallOnInvalidSession => _blockCallOnInvalidSession;

    /// <summary>The first scene with that id, or null.</summary>
    public SceneModel? GetSceneById(int id)
    {
        foreach (var scene in scenes)
        {
            if (scene is not null && scene.id == id)
                return scene;
        }
        return null;
    }

    /// <summary>The first scene with exactly that name (ordinal), or null.</summary>
    public SceneModel? GetSceneByName(string name)
    {
        foreach (var scene in scenes)
        {
            if (scene is not null && string.Equals(scene.sceneName, name, StringComparison.Ordinal))
                return scene;
        }
        return null;
    }

    /// <summary>The position of the first scene with that id; 0 when there is none.</summary>
    public int GetSceneIndexById(int id)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] is not null && scenes[i].id == id)
                return i;
        }
        return 0;
    }
}
