/*
 * Links the round's flow to its listeners through static events; Level, for example, raises level
 * completion, and GameSounds and LevelManager react. Static events keep their subscribers alive,
 * so a component that dies before the StaticState reset must remove its own handlers, as
 * GameSounds does in OnDestroyed.
 */
using Swivel.Engine;

/// <summary>
/// The game-flow moments, raised without the raiser knowing the listeners. Subscribing replaces the handler list
/// atomically (compare-and-exchange); raising calls every handler synchronously, in subscription order.
/// </summary>
public static class GameplayEvents
{
    public delegate void BasicDelegate();
    public delegate void IntDelegate(int integer);
    public delegate void StringDelegate(string text);
    public delegate void BoolDelegate(bool boolean);
    public delegate void FloatDelegate(float floatValue);
    public delegate void LongDelegate(long longInteger);

    public static event BasicDelegate? DummyEvent;
    public static event BasicDelegate? ObjectiveComplete;
    public static event BasicDelegate? TimeUp;
    public static event BasicDelegate? TimeStarted;
    public static event BasicDelegate? LevelComplete;
    public static event BasicDelegate? GameOver;
    public static event BasicDelegate? RestartedGame;
    public static event BasicDelegate? GameStarted;

    /// <summary>
    /// Runs before the first use of an event or Send method, so the reset is registered before a
    /// handler can exist. A new event needs its own line here, or its handlers outlive the reset.
    /// </summary>
    static GameplayEvents() => StaticState.OnReset(() =>
    {
        DummyEvent = null;
        ObjectiveComplete = null;
        TimeUp = null;
        TimeStarted = null;
        LevelComplete = null;
        GameOver = null;
        RestartedGame = null;
        GameStarted = null;
    });

    /// <summary>
    /// With no subscribers the event is null and the call does nothing; an exception in one handler
    /// skips the later ones and reaches the raiser.
    /// </summary>
    public static void SendDummyEvent() => DummyEvent?.Invoke();
    public static void SendObjectiveComplete() => ObjectiveComplete?.Invoke();
    public static void SendTimeUp() => TimeUp?.Invoke();
    public static void SendTimeStarted() => TimeStarted?.Invoke();
    public static void SendLevelCompleteEvent() => LevelComplete?.Invoke();
    public static void SendGameOverEvent() => GameOver?.Invoke();
    /// <summary>
    /// LevelManager.Restart raises this before it destroys the old level, so handlers still find
    /// that one as m_currentLevel.
    /// </summary>
    public static void SendRestartGameEvent() => RestartedGame?.Invoke();
    public static void SendGameStartedEvent() => GameStarted?.Invoke();
}
