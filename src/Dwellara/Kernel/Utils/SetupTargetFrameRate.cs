/*
 * Copies the frame rate field to the injected application in Awake, so injection must happen
 * before the component wakes, or Awake throws.
 */
using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>Sets the application's target frame rate when the component is created.</summary>
public class SetupTargetFrameRate : Behaviour
{
    /// <summary>
    /// Read once in Awake; a later change does not reach the application.
    /// </summary>
    public int _frameRate = 60;

    private IApplication? _application;

    [Inject]
    private void InjectApplication(IApplication application) => _application = application;

    protected override void Awake()
    {
        var application = _application ?? throw new InvalidOperationException($"{name}: the frame rate component was not injected.");
        application.targetFrameRate = _frameRate;
    }
}
