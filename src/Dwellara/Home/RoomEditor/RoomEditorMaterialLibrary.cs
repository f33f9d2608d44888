using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Assets;

namespace Dwellara.Home.RoomEditor;

/// <summary>
/// The looks of a piece in the editor: no default material (a piece keeps its own colours), a flat blue while
/// selected in a valid spot and a flat red while its spot is not allowed.
/// </summary>
public sealed class RoomEditorMaterialLibrary
{
    public static readonly Color SelectedColor = new(0.32f, 0.6f, 1f);
    public static readonly Color InvalidColor = new(0.94f, 0.28f, 0.3f);

    public Material? defaultMaterial;
    public Material? selectedMaterial;
    public Material? invalidMaterial;

    /// <summary>The two flat materials on the shader the house's shapes use.</summary>
    public static RoomEditorMaterialLibrary Create()
    {
        var shader = Shader.Find(ProceduralTemplates.ShaderName);
        return new RoomEditorMaterialLibrary
        {
            selectedMaterial = new Material(shader) { name = "RoomEditorSelected", color = SelectedColor },
            invalidMaterial = new Material(shader) { name = "RoomEditorInvalid", color = InvalidColor },
        };
    }
}
