namespace TRHaptics.Haptics
{
    /// <summary>A platform's vibration back end.</summary>
    public abstract class HapticsBase
    {
        public abstract bool IsSupported();

        public abstract void Trigger(int type);
    }
}
