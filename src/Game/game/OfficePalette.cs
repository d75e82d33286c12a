using Swivel.Engine.Mathematics;
using TRGameplay;

/// <summary>
/// A level's colours: the floor with its tile lines and the floor round the room, the walls, and one bold accent.
/// Authored as <c>{"assetType": "OfficePalette", "m_floor": "#E9E4DC", ...}</c>.
/// </summary>
public class OfficePalette : SimplePaletteScriptable
{
    public Rgba m_floor = Rgba.Hex("#E9E4DC");
    public Rgba m_floorLines = Rgba.Hex("#D8D1C6");
    public Rgba m_surround = Rgba.Hex("#CFC8BD");
    public Rgba m_walls = Rgba.Hex("#CFE3F2");
    public Rgba m_accent = Rgba.Hex("#4D96FF");

    public Rgba ColourOf(PaletteTint.Slot slot) => slot switch
    {
        PaletteTint.Slot.Floor => m_floor,
        PaletteTint.Slot.FloorLines => m_floorLines,
        PaletteTint.Slot.Surround => m_surround,
        PaletteTint.Slot.Walls => m_walls,
        _ => m_accent,
    };
}
