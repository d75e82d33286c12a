using Swivel.Engine.Input;

namespace Swivel.Engine;

/// <summary>The UI event stage: hit-tests the pointer and delivers down, up and click after input is polled.</summary>
public interface IUiEventStage
{
    void Process(InputState input);
}

/// <summary>The animation stage: advances every animation controller and writes its pose.</summary>
public interface IAnimationStage
{
    void Advance(float scaledDelta, float unscaledDelta);
}

/// <summary>A per-frame stage that runs after the every-frame hooks of components (audio sources tracking playback).</summary>
public interface ILateSystem
{
    void Update(float scaledDelta, float unscaledDelta);
}
