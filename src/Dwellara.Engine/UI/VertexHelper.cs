/*
 * Gathers a mesh as a vertex list and a flat index list, to which each triangle adds three
 * entries. Vertices must be added before the triangles that use them, because indices are checked
 * against the current vertex count. Clearing empties both lists together, so no index outlives its
 * vertices.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>One vertex of a custom UI mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    public static UIVertex simpleVert => new(Vector3.Zero, Color.white, Vector2.Zero);
}

/// <summary>Collects the vertices and triangles a graphic builds in <see cref="Graphic.OnPopulateMesh"/>.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _vertices.Count;

    public int currentIndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        // All three are checked before any is added, so a bad index throws with the index list
        // unchanged.
        CheckIndex(idx0);
        CheckIndex(idx1);
        CheckIndex(idx2);
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Length < 4)
            throw new ArgumentException("A quad needs four vertices.", nameof(verts));
        // Indices count from the vertices already present: with 6 in the list, the triangles are
        // 6, 7, 8 and 8, 9, 6, sharing one diagonal.
        var start = _vertices.Count;
        for (var i = 0; i < 4; i++)
            _vertices.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Hands out a copy, so edits reach the mesh only through SetUIVertex.
    /// </summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    private void CheckIndex(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)_vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh has {_vertices.Count} vertices.");
    }
}
