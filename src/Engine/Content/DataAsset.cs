namespace Swivel.Engine.Content;

/// <summary>
/// Content that is not an object tree (palettes, sound lists, experience tables, clips): one JSON file whose
/// "assetType" names the class and whose other keys are its fields. Loaded once per path and shared.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from (empty for assets made in code).</summary>
    public string ResourcePath { get; internal set; } = "";
}
