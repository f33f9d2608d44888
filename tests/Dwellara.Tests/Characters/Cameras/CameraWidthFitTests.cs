using Dwellara.Characters.Cameras;
using Dwellara.Engine.Hosting;
using Xunit;

namespace Dwellara.Tests.Characters.Cameras;

public class CameraWidthFitTests
{
    [Theory]
    // As wide as the portrait default or wider: the camera's own view.
    [InlineData(60f, 540f / 1170f, 60f)]
    [InlineData(60f, 0.5625f, 60f)]
    [InlineData(60f, 16f / 9f, 60f)]
    // Narrower: the view opens up until it is as wide sideways as the default's.
    [InlineData(60f, 0.3f, 83.22f)]
    [InlineData(40f, 0.23077f, 72.1f)]
    public void TheFieldOfView_OpensUpOnlyInWindowsNarrowerThanThePortraitDefault(float own, float aspect, float expected)
    {
        Assert.Equal(expected, CameraWidthFit.FieldOfViewFor(own, aspect), 1);
    }

    [Fact]
    public void AWindowThatChangesShape_RefitsTheView_AndAViewSetInAWideWindowIsTheOwnOneAfterwards()
    {
        using var camera = new CameraFixture();
        var fit = camera.Camera.gameObject.AddComponent<CameraWidthFit>();
        var screen = WorldFacilities.Of(camera.Host.Engine).Screen;
        camera.Step();
        Assert.Equal(60f, camera.Camera.fieldOfView, 3);

        screen.SetSize(300, 1000);
        camera.Step();
        Assert.Equal(83.22f, camera.Camera.fieldOfView, 1);

        screen.SetSize(1280, 720);
        camera.Step();
        Assert.Equal(60f, camera.Camera.fieldOfView, 3);

        // Something else narrows the view while the window is wide; a narrow window then opens that one up.
        camera.Camera.fieldOfView = 50f;
        screen.SetSize(300, 1000);
        camera.Step();
        Assert.Equal(50f, fit.OwnFieldOfView, 3);
        Assert.Equal(CameraWidthFit.FieldOfViewFor(50f, 0.3f), camera.Camera.fieldOfView, 3);
    }
}
