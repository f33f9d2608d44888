/*
 * Builds the models that BodyPartView and PropView request through IPartModelSource, in code and
 * from primitive shapes. A body part becomes a mesh with bone names and one material; a prop
 * becomes a new GameObject carrying a view component, with its shapes as children. Sizes, cuts,
 * hair styles and most cloth colours come from a hash of the part id, so an id looks the same each
 * time and no choice has to be stored. The static helpers answer questions about style and colour
 * without building anything, so they must stay in step with LoadBodyPart and CreateProp.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Views;

/// <summary>
/// Part models built from primitives, shaped by the part's placement and varied by its id: the skin, hair, face, eye
/// and glass pieces carry the figure's material names (so the figure's copies colour them), clothes their own colour.
/// </summary>
public sealed class ProceduralPartModels : IPartModelSource
{
    /// <summary>
    /// Pieces named for skin, hair and eyes are created plain white and get their colour later;
    /// clothes, marks and accessories use the part id as material name and are tinted at creation.
    /// </summary>
    public const string SkinName = "Skin";
    public const string HairName = "Hair";
    public const string FaceName = "Face";
    public const string EyesName = "Eyes";
    public const string ClothName = "Cloth";
    public const string GlassName = "Glass";

    /// <summary>
    /// Colour of the mouth, the same for every id.
    /// </summary>
    private static readonly Color Dark = new(0.15f, 0.1f, 0.1f);

    /// <summary>Cloth colours far enough apart to tell two outfits apart at a glance.</summary>
    public static readonly Color[] ClothPalette =
    {
        new(0.86f, 0.26f, 0.3f), new(0.22f, 0.45f, 0.85f), new(0.25f, 0.68f, 0.38f), new(0.95f, 0.74f, 0.2f),
        new(0.55f, 0.3f, 0.75f), new(0.15f, 0.6f, 0.65f), new(0.93f, 0.5f, 0.2f), new(0.25f, 0.25f, 0.32f),
        new(0.9f, 0.9f, 0.88f), new(0.6f, 0.38f, 0.24f), new(0.95f, 0.55f, 0.7f), new(0.45f, 0.55f, 0.2f),
    };

    /// <summary>The outfits of the people who speak to the player, in the colours their portraits wear.</summary>
    public static readonly IReadOnlyDictionary<string, Color> SpeakerOutfits = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["GRANDMA_OUTFIT"] = new(0.62f, 0.42f, 0.72f),
        ["POSTMAN_OUTFIT"] = new(0.15f, 0.6f, 0.65f),
        ["CLERK_OUTFIT"] = new(0.31f, 0.8f, 0.77f),
    };

    /// <summary>The colour a cloth part (or a face mark, an accessory) is drawn in, picked by its id.</summary>
    public static Color ClothColorOf(string partId) =>
        partId is not null && SpeakerOutfits.TryGetValue(partId, out var known)
            ? known
            : ClothPalette[(int)(unchecked((uint)Fnv1a.Hash(partId ?? "")) % (uint)ClothPalette.Length)];

    /// <summary>The cut of a top, chosen by its id.</summary>
    public enum TorsoStyle
    {
        /// <summary>
        /// The order matters: TorsoStyleOf casts 0, 1 and 2 straight to these members, so
        /// reordering them changes the cut of existing tops.
        /// </summary>
        Shirt,
        Dress,
        Hoodie,
    }

    /// <summary>
    /// Five variants fold onto three cuts: 0 and 3 give Shirt, 1 and 4 give Dress, and only 2 gives
    /// Hoodie, so hoodies are the rarest. A null id counts as the empty one.
    /// </summary>
    public static TorsoStyle TorsoStyleOf(string partId) => (TorsoStyle)(Variant(partId ?? "") % 3);

    public const string CollarPiece = "Collar";
    public const string SkirtPiece = "Skirt";
    public const string HoodPiece = "Hood";
    public const string PocketPiece = "Pocket";

    /// <summary>The figure's extra pieces a top of that cut shows: a shirt's collar, a dress's skirt, a hoodie's hood and pocket.</summary>
    public static string[] PiecesOf(TorsoStyle style) => style switch
    {
        TorsoStyle.Dress => new[] { SkirtPiece },
        TorsoStyle.Hoodie => new[] { HoodPiece, PocketPiece },
        _ => new[] { CollarPiece },
    };

    /// <summary>The hair style by id: 0 round, 1 long (covering the ears), 2 flat top.</summary>
    public static int HairStyleOf(string partId) => Variant(partId ?? "") % 3;

    /// <summary>
    /// Makes a separate material at each call, so recolouring one piece leaves the others as they
    /// were.
    /// </summary>
    public static Material NewMaterial(string name, Color color) =>
        new(Shader.Find(ProceduralTemplates.ShaderName)) { name = name, color = color };

    /// <summary>
    /// Returns null for a type that is not a body part, and BodyPartView then keeps null as its
    /// Data.
    /// </summary>
    public BodyPartViewData? LoadBodyPart(CustomPartStaticModel row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var id = row.id ?? "";
        // With v from 0 to 4, the varied size runs from 0.30 to 0.34 for heads, 0.38 to 0.44 for
        // torsos, 0.26 to 0.292 for legs and 0.32 to 0.36 for feet. Hands ignore it.
        var v = Variant(id);
        // The torso calls the constructor itself because it also passes Pieces, which Body leaves
        // empty.
        return row.type switch
        {
            CustomPartStaticModel.eType.HEAD => Body(Mesh.Sphere(0.3f + v * 0.01f, id), SkinName, Color.white, "Head", "Neck"),
            CustomPartStaticModel.eType.TORSO => new BodyPartViewData(Mesh.Capsule(0.38f + v * 0.015f, 0.6f, id),
                new[] { "Spine", "Chest", "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm" },
                new Material?[] { NewMaterial(id, ClothColorOf(id)) }, PiecesOf(TorsoStyleOf(id))),
            CustomPartStaticModel.eType.HANDS => Body(Mesh.Sphere(0.09f, id), SkinName, Color.white, "LeftHand", "RightHand"),
            CustomPartStaticModel.eType.LEGS => Body(Mesh.Capsule(0.26f + v * 0.008f, 0.85f, id), id, ClothColorOf(id),
                "Hips", "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg"),
            CustomPartStaticModel.eType.FEET => Body(Mesh.Box(new Vector3(0.32f + v * 0.01f, 0.08f, 0.24f), id), id, ClothColorOf(id), "LeftFoot", "RightFoot"),
            _ => null,
        };
    }

    /// <summary>
    /// Unlike LoadBodyPart this never returns null: a type without a case of its own ends in the
    /// default branch. The new root belongs to the caller, and PropView destroys it through
    /// PropViewData.Dispose.
    /// </summary>
    public PropViewData? CreateProp(CustomPartStaticModel row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var id = row.id ?? "";
        var root = new GameObject(id);
        var v = Variant(id);
        switch (row.type)
        {
            case CustomPartStaticModel.eType.EARS:
            {
                // The view component has to exist before the first Piece call, which parents the
                // shape to its transform and records the renderer in its list.
                var ears = root.AddComponent<EarsViewData>();
                // Each ear is its own object, so ShowEars can hide one side and leave the other.
                ears._leftEar = Piece(ears, "LeftEar", Mesh.Sphere(0.07f), new Vector3(-0.15f, 0f, 0f), SkinName, Color.white);
                ears._rightEar = Piece(ears, "RightEar", Mesh.Sphere(0.07f), new Vector3(0.15f, 0f, 0f), SkinName, Color.white);
                return ears;
            }
            case CustomPartStaticModel.eType.EYES:
            {
                var eyes = root.AddComponent<EyesViewData>();
                // Ranges from 0.04 for variant 0 to 0.06 for variant 4; both eyes share it.
                var size = 0.04f + v * 0.005f;
                eyes.eyeObjects.Add(Piece(eyes, "LeftEye", Mesh.Sphere(size), new Vector3(-0.055f, 0f, 0f), EyesName, Color.white));
                eyes.eyeObjects.Add(Piece(eyes, "RightEye", Mesh.Sphere(size), new Vector3(0.055f, 0f, 0f), EyesName, Color.white));
                return eyes;
            }
            case CustomPartStaticModel.eType.HAIR:
            {
                var hair = root.AddComponent<HairViewData>();
                // Longer styles cover the ears.
                var mesh = (v % 3) switch
                {
                    0 => Mesh.Sphere(0.33f),
                    1 => Mesh.Capsule(0.34f, 0.45f),
                    _ => Mesh.Box(new Vector3(0.33f, 0.2f, 0.33f)),
                };
                // Only variants 1 and 4 are long; their capsule sits lower, at -0.08, to reach
                // down past the ears.
                var y = (v % 3) == 1 ? -0.08f : 0.02f;
                Piece(hair, "Hair", mesh, new Vector3(0f, y, -0.02f), HairName, Color.white);
                // Must agree with HairStyleOf, where the remainder 1 also means long; the two
                // compute it separately.
                hair._showLeftEar = hair._showRightEar = (v % 3) != 1;
                return hair;
            }
            case CustomPartStaticModel.eType.FACE_MARK:
            {
                // Even a bare face gets the component, so PropView holds a live view with no
                // renderers. No detail material is set here, and OnColorChanged does nothing until
                // SetDetailMaterial has been called.
                var mark = root.AddComponent<FaceMarkViewData>();
                // The default mark is none: a bare face.
                if (!id.EndsWith("_DEFAULT", StringComparison.Ordinal))
                {
                    // The discs keep this colour: a skin change recolours the detail material, not
                    // these pieces.
                    var tint = ClothColorOf(id);
                    Piece(mark, "LeftMark", Mesh.Disc(0.05f, 0.005f), new Vector3(-0.08f, 0f, 0.01f), id, tint);
                    Piece(mark, "RightMark", Mesh.Disc(0.05f, 0.005f), new Vector3(0.08f, 0f, 0.01f), id, tint);
                }
                return mark;
            }
            default:
            {
                var prop = root.AddComponent<PropViewData>();
                // The mouth is tested before the "_DEFAULT" ending, so a default mouth is still
                // drawn, while another default accessory stays empty.
                if (row.placementId == "MOUTH")
                    Piece(prop, "Mouth", Mesh.Box(new Vector3(0.08f, 0.02f, 0.02f)), Vector3.Zero, id, Dark);
                else if (!id.EndsWith("_DEFAULT", StringComparison.Ordinal))
                {
                    var tint = ClothColorOf(id);
                    // A quarter turn about X swings the cylinder's Y axis onto Z, the
                    // front-to-back direction of the face.
                    Piece(prop, "Left", Mesh.Cylinder(0.07f, 0.02f), new Vector3(-0.055f, 0f, 0f), id, tint).transform.localRotation = Quat.Euler(90f, 0f, 0f);
                    Piece(prop, "Right", Mesh.Cylinder(0.07f, 0.02f), new Vector3(0.055f, 0f, 0f), id, tint).transform.localRotation = Quat.Euler(90f, 0f, 0f);
                    Piece(prop, "Bridge", Mesh.Box(new Vector3(0.05f, 0.012f, 0.012f)), Vector3.Zero, id, tint);
                }
                return prop;
            }
        }
    }

    /// <summary>
    /// For parts with a single material and no extra pieces; the order of the bones is passed on as
    /// given.
    /// </summary>
    private static BodyPartViewData Body(Mesh mesh, string material, Color color, params string[] bones) =>
        new(mesh, bones, new Material?[] { NewMaterial(material, color) });

    /// <summary>
    /// Adds one child shape to a prop; the position is relative to the prop's root, so the whole
    /// prop moves with its attachment point.
    /// </summary>
    private static GameObject Piece(PropViewData data, string name, Mesh mesh, Vector3 position, string material, Color color)
    {
        var piece = TemplateRegistry.CreatePart(data.transform, name);
        piece.transform.localPosition = position;
        piece.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = NewMaterial(material, color);
        // GetRenderers reports only what is listed here, so a renderer created elsewhere has to be
        // added by hand.
        data._renderers.Add(renderer);
        return piece;
    }

    /// <summary>
    /// Gives 0 to 4. Casting to uint first keeps a negative hash in range: -1 becomes 4294967295
    /// and yields 0, where a signed remainder would yield -1. Changing the 5 reshapes existing
    /// parts and reassigns cuts and hair styles.
    /// </summary>
    private static int Variant(string id) => (int)(unchecked((uint)Fnv1a.Hash(id)) % 5);
}
