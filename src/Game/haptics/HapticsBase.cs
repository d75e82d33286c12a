namespace TRHaptics.Haptics
{
    /// <summary>A platform's vibration back end.</summary>
    public abstract class HapticsBase
    {
        public abstract bool IsSupported();

        public abstract void Trigger(int type);

        /// <summary>A pulse felt in the hand only, the view left still (a menu focus move); a back end without a hand-held device does nothing.</summary>
        public virtual void TriggerInHand(int type)
        {
        }
    }
}
