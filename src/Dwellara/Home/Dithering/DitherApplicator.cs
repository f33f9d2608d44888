/*
 * Holds a group of renderers with two materials and writes the chosen one to their shared
 * material, so each switch simply overwrites the last.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Rendering;

namespace Dwellara.Home.Dithering;

/// <summary>Renderers that switch between their normal material and a see-through one.</summary>
[Serializable]
public sealed class DitherApplicator
{
    public List<Renderer> renderers = new();
    public Material? defaultMaterial;
    public Material? ditherMaterial;

    public void ApplyDefaultMaterial() => Apply(defaultMaterial);

    public void ApplyDitherMaterial() => Apply(ditherMaterial);

    private void Apply(Material? material)
    {
        foreach (var renderer in renderers)
        {
            // Null entries are skipped, but a null material is still assigned.
            if (renderer is not null)
                renderer.sharedMaterial = material;
        }
    }
}
