using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Rendering;

/// <summary>The primitive a mesh descriptor stands for. Each is centred on its local origin.</summary>
public enum MeshShape
{
    /// <summary>A box of the mesh's size.</summary>
    Box,
    /// <summary>An ellipsoid filling the size.</summary>
    Sphere,
    /// <summary>Upright along Y; X and Z give the diameters.</summary>
    Cylinder,
    /// <summary>Upright along Y, with rounded ends; X and Z give the diameters.</summary>
    Capsule,
    /// <summary>A flat rectangle in the XY plane facing −Z; Z is ignored.</summary>
    Quad,
    /// <summary>A flat round plate in the XZ plane facing +Y; Y is its thickness.</summary>
    Disc,
    /// <summary>A floor or ceiling box (X by Z, Y thick).</summary>
    Slab,
    /// <summary>A wall box: X wide, Y high, Z thick.</summary>
    WallFull,
    /// <summary>A wall with a door opening from the floor up (see <see cref="Mesh.opening"/>).</summary>
    WallDoor,
    /// <summary>A wall with a window opening (see <see cref="Mesh.opening"/>).</summary>
    WallWindow,
}

/// <summary>
/// A shape descriptor the backend draws; there is no vertex data. Body parts of characters are primitives with a
/// part name (a sphere "Head", a capsule "UpperArm", …).
/// </summary>
public sealed class Mesh
{
    private Vector3 _size = Vector3.One;

    public Mesh() { }

    public Mesh(MeshShape shape, Vector3 size, string name = "")
    {
        this.shape = shape;
        this.size = size;
        this.name = string.IsNullOrEmpty(name) ? shape.ToString() : name;
    }

    /// <summary>A copy with its own values.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shape = source.shape;
        _size = source._size;
        opening = source.opening;
        name = source.name;
    }

    public string name { get; set; } = "";
    public MeshShape shape { get; set; }

    /// <summary>The shape's full size along each local axis; zero or more.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh's size is zero or more on every axis.");
            _size = value;
        }
    }

    /// <summary>
    /// The hole of a door or window wall in the wall's X (across, from its centre) and Y (up, from its bottom), in
    /// local units. A door's hole starts at the floor and is its height tall (its y is ignored).
    /// </summary>
    public Rect opening { get; set; }

    public Bounds bounds => new(Vector3.Zero, _size);

    public static Mesh Box(Vector3 size, string name = "") => new(MeshShape.Box, size, name);
    public static Mesh Sphere(float diameter, string name = "") => new(MeshShape.Sphere, new Vector3(diameter), name);
    public static Mesh Cylinder(float diameter, float height, string name = "") => new(MeshShape.Cylinder, new Vector3(diameter, height, diameter), name);
    public static Mesh Capsule(float diameter, float height, string name = "") => new(MeshShape.Capsule, new Vector3(diameter, height, diameter), name);
    public static Mesh Quad(float width, float height, string name = "") => new(MeshShape.Quad, new Vector3(width, height, 0f), name);
    public static Mesh Disc(float diameter, float thickness = 0f, string name = "") => new(MeshShape.Disc, new Vector3(diameter, thickness, diameter), name);
    public static Mesh Slab(float width, float thickness, float depth, string name = "") => new(MeshShape.Slab, new Vector3(width, thickness, depth), name);

    /// <summary>A wall: full, or with a door or window opening given as (x, y, width, height) on the wall.</summary>
    public static Mesh Wall(MeshShape kind, Vector3 size, Rect opening = default, string name = "")
    {
        if (kind is not (MeshShape.WallFull or MeshShape.WallDoor or MeshShape.WallWindow))
            throw new ArgumentException($"{kind} is not a wall.", nameof(kind));
        var mesh = new Mesh(kind, size, name);
        if (kind != MeshShape.WallFull)
        {
            if (opening.width <= 0f || opening.height <= 0f)
                throw new ArgumentException("A door or window needs an opening.", nameof(opening));
            mesh.opening = opening;
        }
        return mesh;
    }

    /// <summary>
    /// The solid local boxes of a wall with an opening (left, right, above, and below for a window), clipped to the
    /// wall; any other shape is its one bounding box.
    /// </summary>
    public void GetSolidBoxes(List<Bounds> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (shape is not (MeshShape.WallDoor or MeshShape.WallWindow))
        {
            into.Add(bounds);
            return;
        }
        float halfW = _size.X / 2f, halfH = _size.Y / 2f, halfT = _size.Z / 2f;
        var hole = opening;
        var left = Math.Clamp(hole.xMin, -halfW, halfW);
        var right = Math.Clamp(hole.xMax, -halfW, halfW);
        var door = shape == MeshShape.WallDoor;
        var bottom = door ? -halfH : Math.Clamp(-halfH + hole.yMin, -halfH, halfH);
        var top = Math.Clamp(-halfH + (door ? hole.height : hole.yMax), -halfH, halfH);
        AddBox(into, -halfW, left, -halfH, halfH, halfT);
        AddBox(into, right, halfW, -halfH, halfH, halfT);
        AddBox(into, left, right, top, halfH, halfT);
        AddBox(into, left, right, -halfH, bottom, halfT);
    }

    private static void AddBox(List<Bounds> into, float x0, float x1, float y0, float y1, float halfT)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f)
            return;
        var b = new Bounds();
        b.SetMinMax(new Vector3(x0, y0, -halfT), new Vector3(x1, y1, halfT));
        into.Add(b);
    }

    public override string ToString() => name;
}
