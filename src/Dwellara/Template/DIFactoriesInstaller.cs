using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Template;

/// <summary>The template's factories installer: every template factory is bound by its feature's installer, so this binds nothing.</summary>
public sealed class DIFactoriesInstaller : IInstaller
{
    public void InstallBindings(IBinder binder) => ArgumentNullException.ThrowIfNull(binder);
}
