/*
 * Builds a headless engine whose log lines land in a capture sink, and sets the screen size before
 * any frame is stepped. The host belongs to this object, so disposing it disposes the host and
 * ends the engine's use.
 */
using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Raylib.Tests.Support;

/// <summary>A headless engine with a screen of a chosen size.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int width = 540, int height = 960)
    {
        Capture = new CaptureLogSink();
        Host = new HeadlessHost(new Log(CultureProvider.EnUs, Capture));
        ScreenState.Of(Host.Engine).SetSize(width, height);
    }

    public CaptureLogSink Capture { get; }
    public HeadlessHost Host { get; }
    public EngineLoop Engine => Host.Engine;
    public RenderWorld Render => RenderWorld.Of(Engine);

    public void Dispose() => Host.Dispose();
}
