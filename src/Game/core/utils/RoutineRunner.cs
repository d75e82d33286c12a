using System.Collections;
using Swivel.Engine.Routines;

namespace TRCore.Utils
{
    /// <summary>Runs frame-stepped routines for code that has no scene object of its own.</summary>
    public sealed class RoutineRunner : MonoSingleton<RoutineRunner>
    {
        public override void Init()
        {
        }

        /// <summary>Starts a routine on the runner; the frame steps it.</summary>
        public RoutineHandle Run(IEnumerator routine) => StartRoutine(routine);

        public void Stop(RoutineHandle? routine) => StopRoutine(routine);
    }
}
