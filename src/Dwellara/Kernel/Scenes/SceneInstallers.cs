using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Scenes;

/// <summary>The installers of the boot scene and of the game scene, made anew each time the scene loads.</summary>
public sealed record SceneInstallers(Func<IEnumerable<IInstaller>> Boot, Func<IEnumerable<IInstaller>> Game);
