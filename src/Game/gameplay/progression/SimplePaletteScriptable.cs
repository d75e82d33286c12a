using Swivel.Engine.Content;

namespace TRGameplay;

/// <summary>
/// A level palette: an authored data asset (<c>{"assetType": "SimplePaletteScriptable"}</c>) that declares no data
/// of its own; games derive from it to carry their colours.
/// </summary>
public class SimplePaletteScriptable : DataAsset
{
}
