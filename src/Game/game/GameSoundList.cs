using Swivel.Engine.Content;
using TRAudio;

/// <summary>The game's feedback sounds: the round's moments and the chair's impacts.</summary>
public sealed class GameSoundList : DataAsset
{
    public AudioClipReference Whoosh = new();
    public AudioClipReference Win = new();
    public AudioClipReference Fail = new();
    public AudioClipReference Thud = new();
    public AudioClipReference Glass = new();
    public AudioClipReference Paper = new();
    public AudioClipReference Money = new();
}
