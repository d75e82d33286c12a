using Swivel.Engine.Content;

/// <summary>
/// An authored list of rival names for <see cref="RandomAINameManager"/>:
/// <c>{"assetType": "RandomAINameList", "names": ["Aiden", ...]}</c>.
/// </summary>
public class RandomAINameList : DataAsset, IContentValidation
{
    public string[] names = [];

    public string? ValidateContent()
    {
        if (names is null || names.Length == 0)
            return "names needs at least one name";
        for (var i = 0; i < names.Length; i++)
            if (names[i] is null)
                return $"names[{i}] is empty";
        return null;
    }
}
