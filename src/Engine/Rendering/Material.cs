using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;

namespace Swivel.Engine.Rendering;

/// <summary>A shared surface look (data asset "Material"): a colour whose alpha is its opacity.</summary>
public sealed class Material : DataAsset
{
    public Rgba Colour { get; set; } = Rgba.White;
}
