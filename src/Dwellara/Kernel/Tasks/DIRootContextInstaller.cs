/*
 * Registers an already built context with the container; a null one is rejected at construction,
 * before any binding is attempted.
 */
using System;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>Binds the project-wide context object once.</summary>
public sealed class DIRootContextInstaller : IInstaller
{
    private readonly ProjectContext _context;

    public DIRootContextInstaller(ProjectContext context)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
    }

    public void InstallBindings(IBinder binder) => binder.Instance(_context);
}
