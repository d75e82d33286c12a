/*
 * Turns a ScreenID into a resource path by using its number as an index into ScreenNames, then
 * hands that path to the current ScreenManager, which must already exist when a screen is pushed,
 * replaced or popped.
 */
using UI;

/// <summary>The game's table of screens and their resource paths, forwarding to the screen stack.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAMEPLAY_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
    }

    /// <summary>
    /// Entries must stay in the order of the enum's numbers: LEVEL_COMPLETE is 3, so it reads the
    /// fourth entry. "NONE" fills slot 0 to keep the rest aligned.
    /// </summary>
    public static readonly string[] ScreenNames =
    [
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreenn",
        "Prefabs/Screens/LevelSelectScreen",
    ];

    /// <summary>
    /// A value cast from outside 0 to 5 throws IndexOutOfRangeException here, before the screen
    /// stack is touched.
    /// </summary>
    public static string GetScreenName(ScreenID screen) => ScreenNames[(int)screen];

    public static Screen PushScreen(ScreenID screen, bool pushBehind) => ScreenManager.Instance!.PushScreen(GetScreenName(screen), pushBehind);

    public static Screen ReplaceScreen(ScreenID screen, bool pushBehind) => ScreenManager.Instance!.ReplaceScreen(GetScreenName(screen), pushBehind);

    public static void PopScreen() => ScreenManager.Instance!.PopScreen();
}
