using Swivel.Engine.Content;

namespace TRAudio;

/// <summary>The game's named UI and music sounds, authored as one data asset.</summary>
public class AudioSoundList : DataAsset
{
    public AudioClipReference? ButtonPositive;
    public AudioClipReference? ButtonNegative;
    public AudioClipReference? AutoButton;
    public AudioClipReference? Talk;
    public AudioClipReference? NewRecord;
    public AudioClipReference? MusicMain;
    public AudioClipReference? MusicMenu;
}
