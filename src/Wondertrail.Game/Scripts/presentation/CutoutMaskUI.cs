using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>An image drawn only outside the mask it sits in: its drawing material tests the stencil for not-equal.</summary>
public class CutoutMaskUI : Image
{
    /// <summary>The stencil comparison "not equal".</summary>
    public const int NotEqual = 6;

    /// <summary>The material the image would otherwise be drawn with.</summary>
    public Material BaseMaterial { get; set; } = new();

    /// <summary>A new copy of <see cref="BaseMaterial"/> with "_StencilComp" set to not-equal, each time it is asked for.</summary>
    public Material materialForRendering
    {
        get
        {
            var m = BaseMaterial.Shader is { } s ? new Material(s) : new Material(BaseMaterial.Color);
            m.Color = BaseMaterial.Color;
            m.Emission = BaseMaterial.Emission;
            m.Texture = BaseMaterial.Texture;
            m.Glossiness = BaseMaterial.Glossiness;
            foreach (var (k, v) in BaseMaterial.Floats)
            {
                m.SetFloat(k, v);
            }

            foreach (var (k, v) in BaseMaterial.Ints)
            {
                m.SetInt(k, v);
            }

            foreach (var (k, v) in BaseMaterial.Vectors)
            {
                m.SetVector(k, v);
            }

            foreach (var (k, v) in BaseMaterial.Matrices)
            {
                m.SetMatrix(k, v);
            }

            foreach (var (k, v) in BaseMaterial.Textures)
            {
                m.SetTexture(k, v);
            }

            m.SetInt("_StencilComp", NotEqual);
            return m;
        }
    }
}
