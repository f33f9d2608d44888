/*
 * Builds a box arrow over a world point and animates it in code, with the animator's flag as the
 * only link between request and motion. Show and Hide queue tween sequences that flip the flag,
 * wait, then call back. Update reads the flag each frame and moves the model's scale and bob
 * towards it. The root object holds the world position while the child model takes the animation,
 * so the two don't overwrite each other. Create leaves the root inactive, and TutorialsController
 * activates it before Show and deactivates it in Hide's callback.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// A marker over a point of the world: an arrow of boxes pointing down at the spot, grown in and bobbing while its
/// animator's "IsVisible" is on. Show and hide each take one second before they report.
/// </summary>
public sealed class TutorialWorldPointer : Behaviour
{
    public const string VisibleParameter = "IsVisible";
    /// <summary>
    /// Must stay longer than the half second Update needs to scale fully, or Hide would report, and
    /// its caller deactivate the object, with the arrow still partly visible.
    /// </summary>
    public const float TransitionSeconds = 1f;
    public const float Height = 0.9f;

    public Animator? _animator;
    public Transform? _model;

    /// <summary>
    /// Runs from 0 (hidden) to 1 (full size) and scales both the model and its bob.
    /// </summary>
    private float _grown;
    private float _clock;

    public static TutorialWorldPointer Create(Transform? parent, string name)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, worldPositionStays: false);
        var marker = go.AddComponent<TutorialWorldPointer>();
        marker._animator = go.AddComponent<Animator>();
        marker._animator.SetBool(VisibleParameter, false);
        var model = new GameObject(name + "Model");
        model.transform.SetParent(go.transform, worldPositionStays: false);
        marker._model = model.transform;
        // The four boxes sit at heights 1.25, 0.95, 0.83 and 0.72 above the spot, and the head's
        // widths narrow from 0.42 to 0.1 to form the downward tip.
        AddBox(model.transform, name + "Shaft", new Vector3(0f, Height + 0.35f, 0f), new Vector3(0.16f, 0.5f, 0.16f));
        AddBox(model.transform, name + "HeadWide", new Vector3(0f, Height + 0.05f, 0f), new Vector3(0.42f, 0.12f, 0.42f));
        AddBox(model.transform, name + "HeadMid", new Vector3(0f, Height - 0.07f, 0f), new Vector3(0.26f, 0.12f, 0.26f));
        AddBox(model.transform, name + "HeadTip", new Vector3(0f, Height - 0.18f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        // Matches the initial _grown of 0, so no full-size arrow shows before the first Update.
        model.transform.localScale = Vector3.Zero;
        go.SetActive(false);
        return marker;
    }

    public bool IsVisible => _animator?.GetBool(VisibleParameter) ?? false;

    public Vector3 Position => transform.position;

    public void Show(Vector3 worldPoint, Action? onFinished)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() =>
        {
            transform.position = worldPoint;
            _animator?.SetBool(VisibleParameter, true);
        });
        sequence.AppendInterval(TransitionSeconds);
        sequence.AppendCallback(() => onFinished?.Invoke());
    }

    public void Hide(Action? onFinished)
    {
        var sequence = Tweens.Sequence().SetId(UIAnimations.TweenId);
        sequence.AppendCallback(() => _animator?.SetBool(VisibleParameter, false));
        sequence.AppendInterval(TransitionSeconds);
        sequence.AppendCallback(() => onFinished?.Invoke());
    }

    // The animation: grow in over half a second while visible, shrink away otherwise, and bob while shown.
    protected override void Update()
    {
        if (_model is null)
            return;
        var target = IsVisible ? 1f : 0f;
        // At 2 per second a 0.1 s frame adds 0.2, so five such frames complete the growth; a flag
        // flipped midway reverses from the current size.
        _grown = Mathf.MoveTowards(_grown, target, Dwellara.Engine.Time.Time.deltaTime * 2f);
        // Wrapping at one full sine period keeps the bob continuous: at 0.3 s the full-grown model
        // is 0.12 up, at 1.2 s back at 0.
        _clock = (_clock + Dwellara.Engine.Time.Time.deltaTime) % 1.2f;
        _model.localScale = new Vector3(_grown, _grown, _grown);
        _model.localPosition = new Vector3(0f, 0.12f * MathF.Sin(_clock / 1.2f * 2f * MathF.PI) * _grown, 0f);
    }

    private static void AddBox(Transform parent, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(size, name);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = name, color = UiTheme.Accent };
    }
}
