/*
 * Checks the components that feed values to shaders or render textures: the day cycle, the mask
 * planes and the snapshot camera. Tests that need an engine create a headless host and make it
 * current before they create objects, then read results back through the static Shader globals or
 * the component itself. Time moves only through explicit Advance calls, which keeps each expected
 * value computable by hand.
 */
using System.Numerics;
using Dwellara.Characters.Shading;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Characters.Shading;

public sealed class ShaderValueTests
{
    /// <summary>
    /// The expected values fit a day of ten seconds: 25 s is two and a half days, leaving 0.5; 10 s
    /// wraps to 0; 7.5 s gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(7.5f, 0.75f)]
    public void TheAnimatedDayCycle_RepeatsEverySecondsPerDay(float seconds, float expected)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var cycle = new GameObject("Sky").AddComponent<SetDayCycleTime>();
        // Quarter-second steps: 25 s becomes 100 calls, so the wrap is reached gradually and not
        // in one jump.
        for (var t = 0; t < (int)(seconds * 4); t++)
            cycle.Advance(0.25f);
        Assert.Equal(expected, cycle.dayProgress, 3);
        Assert.Equal(expected, Shader.GetGlobalFloat(SetDayCycleTime.CyclePosition), 3);
    }

    [Fact]
    public void TheMaskPlanes_SendPositionsAndTheirTurnedUpNormals()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var planes = new GameObject("Mask").AddComponent<SetMaskPlanes>();
        planes.plane2Position = new Vector3(1, 2, 3);
        // Turning the up vector (0, 1, 0) by 90 degrees about X gives (0, 0, 1). The check allows
        // a small error for the rotation's rounding, while plane 1, left unturned, must send up
        // exactly.
        planes.plane2Rotation = new Vector3(90, 0, 0);
        planes.RefreshMaterialData();

        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_Plane2Position"));
        var normal = Shader.GetGlobalVector("_Plane2Normal");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), new Vector3(normal.X, normal.Y, normal.Z)) < 1e-4f, normal.ToString());
        Assert.Equal(new Vector4(0, 1, 0, 0), Shader.GetGlobalVector("_Plane1Normal"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 1082 / 4 = 270.5 becomes 270, but 1086 / 4 = 271.5 becomes
    /// 272.
    /// </summary>
    [Theory]
    [InlineData(1080, 4, 270)]
    [InlineData(1082, 4, 270)]
    [InlineData(1086, 4, 272)]
    [InlineData(1920, 1, 1920)]
    public void ASnapshotTexture_IsTheScreenDownsampled_HalvesToEven(int screen, int downsampling, int expected) =>
        Assert.Equal(expected, SnapshotSize.Of(screen, downsampling));

    [Fact]
    public void ASnapshotCamera_DrawsIntoItsTextureForTheExposureAfterEachSnapshot_ASecondSnapshotRestartingIt()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var go = new GameObject("Snapshot");
        var camera = go.AddComponent<Camera>();
        var snapshot = go.AddComponent<SnapshotCamera>();
        snapshot.resolutionDownsampling = 4;
        snapshot.exposureTime = 0.5f;
        // Prepare sizes the texture from the fields, so they are set before it. The camera stays
        // off until a snapshot is taken.
        snapshot.Prepare();

        Assert.Equal(SnapshotSize.Of(Screen.width, 4), snapshot.targetTexture!.width);
        Assert.Equal(SnapshotSize.Of(Screen.height, 4), snapshot.targetTexture.height);
        Assert.Same(snapshot.targetTexture, camera.targetTexture);
        Assert.False(camera.enabled);

        snapshot.TakeSnapshot();
        Assert.True(camera.enabled);
        snapshot.Advance(0.3f);
        snapshot.TakeSnapshot();
        snapshot.Advance(0.3f);
        Assert.True(camera.enabled);
        // The second snapshot set the exposure back to zero, so this call brings it to 0.6 of 0.5
        // seconds. The camera is still on after the call that passes the limit and goes off with
        // the next one, however short. Without the restart it would already be off here.
        snapshot.Advance(0.3f);
        Assert.True(camera.enabled, "the second snapshot did not restart the exposure");
        snapshot.Advance(0.01f);
        Assert.False(camera.enabled);
        Assert.False(snapshot.IsOpen);
    }
}
