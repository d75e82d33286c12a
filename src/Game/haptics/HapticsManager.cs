using System;
using System.Collections;
using Swivel.Engine.Input;
using Swivel.Engine.Routines;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRCore;
using TRCore.Utils;

namespace TRHaptics.Haptics
{
    /// <summary>Short vibration pulses and random bursts, switched by the player's stored haptics setting.</summary>
    public class HapticsManager : BaseBehaviour
    {
        public enum HapticType
        {
            SELECTION = 0,
            LIGHT = 1,
            MEDIUM = 2,
            HEAVY = 3,
            NOTIFICATION = 4,
            SUCCESS = 5,
            WARNING = 6,
            FAIL = 7,
        }

        public const string ENABLED_KEY = "haptic_enabled";

        /// <summary>Objects with this tag give no selection pulse when pressed.</summary>
        public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";

        public HapticsBase? m_haptics;
        public bool m_supported;

        // The navigator whose key and gamepad presses and focus moves are followed by pulses.
        private UiNavigator? _navigator;

        public void Initialise()
        {
            m_haptics = new HapticsDesktop();
            m_supported = m_haptics.IsSupported();
        }

        /// <summary>The player setting, read from and written to the save data on every access.</summary>
        public bool Enabled
        {
            get => Umbrella.Instance.Core?.GetBool(ENABLED_KEY, true) ?? true;
            set => Umbrella.Instance.Core?.SetBool(ENABLED_KEY, value);
        }

        public bool Supported => m_supported;

        public void Trigger(HapticType type)
        {
            if (m_haptics is not null && m_supported && Enabled)
                m_haptics.Trigger((int)type);
        }

        /// <summary>
        /// The selection pulse: a press that selected a UI control gives one, unless the control's object opts out by
        /// its tag; so does a key or gamepad press of the focused control. The UI event stage runs before the
        /// every-frame hooks, so the selection is this frame's. A key or gamepad move of the focus gives a lighter
        /// touch: a selection rumble in the hand without the view's shake, as a menu move is no impact.
        /// </summary>
        protected override void OnEveryFrame()
        {
            FollowNavigator();
            if (!PointerInput.Pressed || !Enabled)
                return;
            var selected = UiEventSystem.Current?.CurrentSelected;
            if (selected is null || selected.GetComponent<Selectable>() is null || selected.Tag == DONT_TRIGGER_HAPTIC_TAG)
                return;
            Umbrella.Instance.Haptics?.Trigger(HapticType.SELECTION);
        }

        protected override void OnDestroyed()
        {
            Follow(null);
            base.OnDestroyed();
        }

        private void FollowNavigator()
        {
            var current = UiNavigator.Current;
            if (current != _navigator)
                Follow(current);
        }

        private void Follow(UiNavigator? navigator)
        {
            if (_navigator is not null)
            {
                _navigator.Submitted -= Navigator_Submitted;
                _navigator.FocusMoved -= Navigator_FocusMoved;
            }
            _navigator = navigator;
            if (navigator is null)
                return;
            navigator.Submitted += Navigator_Submitted;
            navigator.FocusMoved += Navigator_FocusMoved;
        }

        private void Navigator_Submitted(Selectable control)
        {
            if (control.SceneObject.Tag != DONT_TRIGGER_HAPTIC_TAG)
                Trigger(HapticType.SELECTION);
        }

        private void Navigator_FocusMoved(Selectable control)
        {
            if (m_haptics is not null && m_supported && Enabled)
                m_haptics.TriggerInHand((int)HapticType.SELECTION);
        }

        public void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst) =>
            StartRoutine(PlayBurstSequence(hapticBurstAmount, timeBetweenHapticsBurst));

        public IEnumerator PlayBurstSequence(int hapticBurstAmount, float timeBetweenHaptics)
        {
            var random = new Random();
            for (var i = 0; i < hapticBurstAmount; i++)
            {
                Trigger(HapticType.MEDIUM);
                // A wait of a random length, counted down here frame by frame as a wait object would be counted (from
                // the next frame, by each frame's scaled time), since a new length every pulse would make a new wait.
                var left = timeBetweenHaptics * (float)random.NextDouble();
                do
                    yield return null;
                while ((left -= Clock.FrameDelta) > 0f);
            }
        }
    }
}
