/*
 * Turns a filter string and a size into a collider and a group of coloured primitive meshes. Build
 * sets up the collider and the part hierarchy, then hands the size to a Shape, whose methods place
 * boxes, cylinders and spheres as fractions of it. Heights are measured up from the floor at y =
 * 0, and x and z from the middle of the footprint. SizeOf and Build both branch on the same filter
 * strings, so a new kind needs an entry in each.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Home.Decorations;

/// <summary>
/// Furniture built from primitives inside its collider, so a bed, a table, a chair and a lamp read apart at a
/// glance. The root gets the box collider (standing on the floor, centred on the root); the pieces go under
/// "Visuals"/"Parts". Local +z is the back (the side that meets the room's back wall).
/// </summary>
public static class FurnitureShapes
{
    /// <summary>Where a bed's blanket is, as a share of the bed's height: where a sleeper lies.</summary>
    public const float BedSurface = 0.56f;

    /// <summary>
    /// Fixed colours for the pieces that do not take the fabric colour given to Build.
    /// </summary>
    public static readonly Color Wood = new(0.55f, 0.38f, 0.25f);
    public static readonly Color DarkWood = new(0.36f, 0.24f, 0.16f);
    public static readonly Color Linen = new(0.96f, 0.95f, 0.92f);
    public static readonly Color Metal = new(0.25f, 0.26f, 0.3f);
    public static readonly Color Glow = new(1f, 0.9f, 0.55f);
    public static readonly Color Leaf = new(0.3f, 0.62f, 0.32f);
    public static readonly Color PotColor = new(0.72f, 0.4f, 0.28f);
    public static readonly Color Screen = new(0.1f, 0.12f, 0.16f);

    /// <summary>The collider of a kind of decoration, in metres.</summary>
    public static Vector3 SizeOf(string? filter) => filter switch
    {
        "BED" => new Vector3(1.4f, 0.8f, 2f),
        "SEAT" => new Vector3(0.55f, 0.95f, 0.55f),
        "TABLE" => new Vector3(1.1f, 0.75f, 0.7f),
        "CARPET" => new Vector3(1.6f, 0.03f, 1.1f),
        "LIGHTING" => new Vector3(0.4f, 1.6f, 0.4f),
        "ELECTRONICS" => new Vector3(1.1f, 1.1f, 0.45f),
        "WALL_DECO" => new Vector3(0.8f, 0.6f, 0.06f),
        _ => new Vector3(0.5f, 0.9f, 0.5f),
    };

    /// <summary>
    /// Decides in Build whether the collider and the parts are moved forward off the wall.
    /// </summary>
    public static bool IsWallPiece(string? filter) => filter == "WALL_DECO";

    /// <summary>Builds the shape of the filter's kind at the given collider size, in the kind's fabric colour.</summary>
    public static void Build(GameObject root, string? filter, Vector3 size, Color fabric)
    {
        // Call once per root: each call adds another collider and another set of parts.
        ArgumentNullException.ThrowIfNull(root);
        var collider = root.AddComponent<BoxCollider>();
        collider.size = size;
        // A wall piece hangs from its back: its pivot lies on the wall's face and the piece stands out in front (-Z).
        var hangs = IsWallPiece(filter);
        // Raising the centre by half the height puts the collider's bottom at the root. For a wall
        // piece 0.06 deep the z centre is -0.03, so it spans -0.06 to 0 and its back touches the
        // wall.
        collider.center = new Vector3(0f, size.Y / 2f, hangs ? -size.Z / 2f : 0f);
        var visuals = TemplateRegistry.CreatePart(root.transform, "Visuals");
        var parts = TemplateRegistry.CreatePart(visuals.transform, "Parts");
        if (hangs)
            parts.transform.localPosition = new Vector3(0f, 0f, -size.Z / 2f);
        // Shapes are laid out around z = 0 in Parts, which for a hanging piece has already been
        // moved by the same half depth as the collider.
        var shape = new Shape(parts.transform, size);
        // Table, lamp, television and plant ignore the fabric. A null or unknown filter becomes a
        // plant, matching the default size in SizeOf.
        switch (filter)
        {
            case "BED": shape.Bed(fabric); break;
            case "SEAT": shape.Chair(fabric); break;
            case "TABLE": shape.Table(); break;
            case "LIGHTING": shape.Lamp(); break;
            case "CARPET": shape.Carpet(fabric); break;
            case "ELECTRONICS": shape.Television(); break;
            case "WALL_DECO": shape.Picture(fabric); break;
            default: shape.Plant(); break;
        }
    }

    /// <summary>
    /// Fractions of the size stretch with the collider, but thicknesses in metres do not, so a very
    /// small size can make pieces overlap or turn a computed length negative.
    /// </summary>
    private readonly struct Shape
    {
        private readonly Transform _parent;
        private readonly float _w, _h, _d;

        public Shape(Transform parent, Vector3 size)
        {
            _parent = parent;
            (_w, _h, _d) = (size.X, size.Y, size.Z);
        }

        public void Bed(Color blanket)
        {
            Box("Frame", new(_w, _h * 0.3f, _d), new(0f, _h * 0.15f, 0f), Wood);
            Box("Headboard", new(_w, _h, 0.08f), new(0f, _h / 2f, _d / 2f - 0.04f), DarkWood);
            // Lies on the frame, from 0.3 to 0.5 of the height. The slight shift forward and the
            // reduced depth keep it clear of the headboard.
            Box("Mattress", new(_w * 0.94f, _h * 0.2f, _d * 0.92f), new(0f, _h * 0.4f, -0.02f), Linen);
            Box("Pillow", new(_w * 0.6f, _h * 0.12f, 0.3f), new(0f, _h * 0.56f, _d / 2f - 0.3f), Linen);
            // Centred 0.04 of the height below BedSurface, half its own thickness, so its top
            // meets that constant. Its underside at 0.48 sinks a little into the mattress, which
            // leaves no gap.
            Box("Blanket", new(_w * 0.98f, _h * 0.08f, _d * 0.55f), new(0f, _h * (BedSurface - 0.04f), -_d * 0.2f), blanket);
        }

        public void Chair(Color cushion)
        {
            // Height of the leg tops, on which the 0.07 seat rests. At a height of 0.95 the legs
            // end at 0.456 and the seat at 0.526.
            var seat = _h * 0.48f;
            Legs(seat, 0.05f, _d);
            Box("Seat", new(_w, 0.07f, _d), new(0f, seat + 0.035f, 0f), cushion);
            // Fills the space from the seat's top to the full height, 0.526 to 0.95 in that
            // example, with its rear face flush with the collider's back.
            Box("Back", new(_w, _h - seat - 0.07f, 0.06f), new(0f, (_h + seat + 0.07f) / 2f, _d / 2f - 0.03f), Wood);
        }

        public void Table()
        {
            // The legs stop 0.05 short of the full height to leave room for the top, so a 0.75
            // table has 0.70 legs.
            Legs(_h - 0.05f, 0.07f, _d);
            Box("Top", new(_w, 0.05f, _d), new(0f, _h - 0.025f, 0f), Wood);
        }

        public void Lamp()
        {
            Part("Base", Dwellara.Engine.Rendering.Mesh.Cylinder(_w * 0.75f, 0.04f, "Base"), new(0f, 0.02f, 0f), Metal);
            // Shade height in metres, also used to end the pole at the shade's lower edge: a 1.6
            // lamp has a 1.25 pole. The height must exceed this value or the pole's length is not
            // positive.
            var shade = 0.35f;
            Part("Pole", Dwellara.Engine.Rendering.Mesh.Cylinder(0.04f, _h - shade, "Pole"), new(0f, (_h - shade) / 2f, 0f), Metal);
            Part("Bulb", Dwellara.Engine.Rendering.Mesh.Sphere(0.14f, "Bulb"), new(0f, _h - shade, 0f), Glow);
            Part("Shade", Dwellara.Engine.Rendering.Mesh.Cylinder(_w, shade, "Shade"), new(0f, _h - shade / 2f, 0f), Glow);
        }

        public void Carpet(Color colour)
        {
            Box("Border", new(_w, _h * 0.5f, _d), new(0f, _h * 0.25f, 0f), DarkWood);
            // Sits on the upper half of the thickness, directly above the border, so the two never
            // share a top surface and the border shows as a rim.
            Box("Field", new(_w * 0.86f, _h * 0.5f, _d * 0.8f), new(0f, _h * 0.75f, 0f), colour);
        }

        public void Television()
        {
            var stand = _h * 0.4f;
            Box("Stand", new(_w, stand, _d), new(0f, stand / 2f, 0f), Wood);
            Box("Bezel", new(_w * 0.9f, _h - stand, 0.06f), new(0f, (_h + stand) / 2f, 0f), Metal);
            // The bezel's front face is at z = -0.03 and the screen spans -0.05 to -0.03, so it
            // stands just in front instead of being hidden inside.
            Box("Screen", new(_w * 0.82f, (_h - stand) * 0.84f, 0.02f), new(0f, (_h + stand) / 2f, -0.04f), Screen);
        }

        public void Picture(Color colour)
        {
            // Spans -0.1 to 0.5 of the depth, so its back reaches the wall once Parts is shifted.
            Box("Frame", new(_w, _h, _d * 0.6f), new(0f, _h / 2f, _d * 0.2f), DarkWood);
            // Spans -0.4 to 0 of the depth, which brings its front ahead of the frame's front at
            // -0.1 and keeps it visible.
            Box("Canvas", new(_w * 0.8f, _h * 0.76f, _d * 0.4f), new(0f, _h / 2f, -_d * 0.2f), colour);
        }

        public void Plant()
        {
            var pot = _h * 0.35f;
            Part("Pot", Dwellara.Engine.Rendering.Mesh.Cylinder(_w * 0.6f, pot, "Pot"), new(0f, pot / 2f, 0f), PotColor);
            // Centred midway between the pot's rim and the full height: for a 0.9 plant the pot
            // ends at 0.315 and the centre is at 0.6075.
            Part("Leaves", Dwellara.Engine.Rendering.Mesh.Sphere(_w, "Leaves"), new(0f, pot + (_h - pot) / 2f, 0f), Leaf);
        }

        /// <summary>
        /// Insets each leg by half its thickness so the outer faces line up with the footprint: a
        /// 1.1 wide table with 0.07 legs puts them at x = 0.515 either side. They are named Leg0 to
        /// Leg3, front pair first.
        /// </summary>
        private void Legs(float height, float thickness, float depth)
        {
            var x = _w / 2f - thickness / 2f;
            var z = depth / 2f - thickness / 2f;
            var i = 0;
            foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                Box("Leg" + i++, new(thickness, height, thickness), new(sx * x, height / 2f, sz * z), DarkWood);
        }

        private void Box(string name, Vector3 size, Vector3 centre, Color colour) =>
            Part(name, Dwellara.Engine.Rendering.Mesh.Box(size, name), centre, colour);

        private void Part(string name, Dwellara.Engine.Rendering.Mesh mesh, Vector3 centre, Color colour)
        {
            var go = TemplateRegistry.CreatePart(_parent, name);
            go.transform.localPosition = centre;
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            // Each piece gets its own material, so recolouring one leaves the others alone.
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = name, color = colour };
        }
    }
}
