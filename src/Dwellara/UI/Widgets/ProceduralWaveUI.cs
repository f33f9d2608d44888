/*
 * Draws a filled band as a strip of quads whose top edge moves. Initialize builds the vertex and
 * index lists once, with placeholder positions, and makes a private copy of the material. From
 * then on Update marks the mesh dirty, which leads to OnPopulateMesh; that runs Step to rewrite
 * the vertices in place and hands them to the helper. The colour methods act on the material copy,
 * and Step mixes its colour into the vertices.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;

namespace Dwellara.UI.Widgets;

/// <summary>
/// A UI graphic drawing a band whose top edge is the average of a few travelling cosine waves (the coloured wave at
/// the bottom of the menu backgrounds). It rebuilds, and moves the waves on by one step, every frame.
/// </summary>
public class ProceduralWaveUI : Graphic
{
    public sealed class waveComponent
    {
        /// <summary>
        /// Phase in degrees at the left edge, carried from one step to the next.
        /// </summary>
        public float _cosineCounter;
        /// <summary>
        /// Degrees added to the phase per mesh rebuild, not per second: at 0.1 a full turn takes
        /// 3600 steps.
        /// </summary>
        public float _wavePropagationSpeed = 0.1f;
        /// <summary>
        /// Degrees between neighbouring columns: 1 over 50 quads spreads 50 degrees across the
        /// width.
        /// </summary>
        public float _waveIncrement = 1f;
        public float _waveVerticalAmplitude = 25f;
        /// <summary>
        /// Working phase for one step, reset from _cosineCounter and advanced column by column.
        /// </summary>
        public float _tempCounter;
    }

    public const string MaterialColorProperty = "_Color";

    /// <summary>
    /// Must not be raised after Initialize, since Step indexes by this value into lists sized then.
    /// </summary>
    public int _amountOfQuads = 50;
    public Texture? m_Texture;
    public List<waveComponent> _waves = new();

    private Material? _matInstance;
    private bool _initialized;
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (ReferenceEquals(m_Texture, value))
                return;
            m_Texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    protected override void Start()
    {
        base.Start();
        Initialize();
    }

    public void Initialize()
    {
        if (_initialized)
            return;
        maskable = true;
        _vertices.Clear();
        _indices.Clear();
        _vertices.Capacity = 2 * _amountOfQuads + 2;
        _indices.Capacity = 6 * _amountOfQuads;
        BuildMesh();
        EnsureMaterial();
        _initialized = true;
    }

    protected override void Update() => SetVerticesDirty();

    public Tween DOColor(Color color, float time)
    {
        var copy = EnsureMaterial();
        // Ends an earlier colour tween on the copy, which would otherwise go on writing over the
        // new one.
        Tweens.Kill(copy);
        return copy.DOColor(color, time);
    }

    public void SetColor(Color color)
    {
        var copy = EnsureMaterial();
        Tweens.Kill(copy);
        copy.color = color;
    }

    public Color GetColor() => EnsureMaterial().color;

    /// <summary>The vertices after the last step (bottom and top of each column, left to right).</summary>
    public IReadOnlyList<UIVertex> Vertices => _vertices;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The mesh can be requested before Start has run.
        if (!_initialized)
            Initialize();
        Step();
        foreach (var vertex in _vertices)
            vh.AddVert(vertex);
        for (var i = 0; i + 2 < _indices.Count; i += 3)
            vh.AddTriangle(_indices[i], _indices[i + 1], _indices[i + 2]);
    }

    private Material EnsureMaterial()
    {
        if (_matInstance is null)
        {
            // Copied so that colour changes do not reach other graphics using the same material.
            _matInstance = material is null ? new Material(Shader.Find("UI/Default")) : new Material(material);
            material = _matInstance;
        }
        return _matInstance;
    }

    private void BuildMesh()
    {
        var q = Math.Max(1, _amountOfQuads);
        for (var i = 0; i <= q; i++)
        {
            // Only the texture coordinates set here last; Step replaces position and colour but
            // reads uv0 back.
            _vertices.Add(new UIVertex(Vector3.Zero, color, new Vector2(i / (float)q, 0f)));
            _vertices.Add(new UIVertex(Vector3.Zero, color, new Vector2(i / (float)q, 1f)));
        }
        for (var i = 0; i < q; i++)
        {
            int b0 = 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Two triangles with the same winding. The first quad gives 0, 1, 2 and 3, 2, 1.
            _indices.AddRange(new[] { b0, t0, b1, t1, b1, t0 });
        }
    }

    /// <summary>One animation step: columns across the rect, tops at the waves' average; then the waves travel on.</summary>
    private void Step()
    {
        var r = rectTransform.rect;
        var q = Math.Max(1, _amountOfQuads);
        // The lower left corner relative to the pivot: a 400 by 200 rect with a centred pivot
        // starts at (-200, -100).
        var origin = new Vector2(-rectTransform.pivot.X * r.width, -rectTransform.pivot.Y * r.height);
        // Read at each step, so a running DOColor shows in the next rebuild.
        var tint = color * (_matInstance?.color ?? Color.white);
        foreach (var wave in _waves)
            wave._tempCounter = wave._cosineCounter;
        for (var i = 0; i <= q; i++)
        {
            var x = origin.X + i * r.width / q;
            // Without waves the top edge is flat at a quarter of the height.
            var top = r.height * 0.25f;
            if (_waves.Count > 0)
            {
                var sum = 0f;
                foreach (var wave in _waves)
                {
                    // Height 200, amplitude 25 and a phase of 90 degrees give 50 + 25 = 75 above
                    // the bottom edge.
                    sum += r.height * 0.25f + wave._waveVerticalAmplitude * MathF.Sin(wave._tempCounter * Mathf.Deg2Rad);
                    wave._tempCounter += wave._waveIncrement;
                }
                top = sum / _waves.Count;
            }
            _vertices[2 * i] = new UIVertex(new Vector3(x, origin.Y, 0f), tint, _vertices[2 * i].uv0);
            _vertices[2 * i + 1] = new UIVertex(new Vector3(x, origin.Y + top, 0f), tint, _vertices[2 * i + 1].uv0);
        }
        foreach (var wave in _waves)
            wave._cosineCounter += wave._wavePropagationSpeed;
    }
}
