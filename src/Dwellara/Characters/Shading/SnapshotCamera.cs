using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Shading;

/// <summary>
/// A camera that renders into a texture a fraction of the screen's size only for <see cref="exposureTime"/> seconds
/// after each <see cref="TakeSnapshot"/>, then stops, leaving the picture in the texture.
/// </summary>
public sealed class SnapshotCamera : Dwellara.Engine.Objects.Behaviour
{
    public int resolutionDownsampling = 1;
    public float exposureTime;
    public RenderTexture? targetTexture;
    private Camera? _camera;
    private float _elapsedTime;
    private bool _isOpen;
    private bool _isInitialized;

    public bool IsOpen => _isOpen;

    protected override void Start() => Prepare();

    /// <summary>Once: the texture at the screen's size over the downsampling, and the object's camera off, drawing into it.</summary>
    public void Prepare()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        var downsampling = resolutionDownsampling > 0 ? resolutionDownsampling : 1;
        var width = System.Math.Max(1, SnapshotSize.Of(Screen.width, downsampling));
        var height = System.Math.Max(1, SnapshotSize.Of(Screen.height, downsampling));
        if (targetTexture is null || targetTexture.width != width || targetTexture.height != height)
            targetTexture = new RenderTexture(width, height, targetTexture?.depth ?? 24);
        _camera = GetComponent<Camera>();
        if (_camera is null)
            return;
        _camera.enabled = false;
        _camera.targetTexture = targetTexture;
    }

    /// <summary>Opens the shutter: the camera draws again from now, for the exposure time (restarted when already open).</summary>
    public void TakeSnapshot()
    {
        Prepare();
        if (_camera is not null)
            _camera.enabled = true;
        _elapsedTime = 0f;
        _isOpen = true;
    }

    /// <summary>One frame of the exposure.</summary>
    public void Advance(float deltaTime)
    {
        if (!_isOpen)
            return;
        if (_elapsedTime >= exposureTime)
        {
            if (_camera is not null)
                _camera.enabled = false;
            _isOpen = false;
            return;
        }
        _elapsedTime += deltaTime;
    }

    protected override void Update() => Advance(Dwellara.Engine.Time.Time.deltaTime);
}
