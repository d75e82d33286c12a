using UI;

/// <summary>A level-select screen; nothing in the game opens it.</summary>
public class LevelSelectScreen : Screen
{
}
