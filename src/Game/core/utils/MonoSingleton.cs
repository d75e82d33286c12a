using Swivel.Engine;
using Swivel.Engine.Scene;

namespace TRCore.Utils
{
    /// <summary>
    /// Base of the game's managers: one registered component per type <typeparamref name="T"/>, found or created on the
    /// first <see cref="Instance"/> read, kept across scene loads, and given its <see cref="Init"/> call exactly once.
    /// Each closed type keeps its own static slots.
    /// </summary>
    public abstract class MonoSingleton<T> : BaseBehaviour where T : MonoSingleton<T>
    {
        private static T? s_instance;
        private static bool s_isInitialized;
        private static ApplicationQuitting s_isQuitting = new();
        private static bool s_isTemporaryInstance;

        static MonoSingleton() => StaticState.OnReset(() =>
        {
            s_instance = null;
            s_isInitialized = false;
            s_isQuitting = new ApplicationQuitting();
            s_isTemporaryInstance = false;
        });

        /// <summary>True when <see cref="Instance"/> had to create the component itself.</summary>
        public static bool isTemporaryInstance
        {
            get => s_isTemporaryInstance;
            set => s_isTemporaryInstance = value;
        }

        /// <summary>The registered instance: found among active objects, else created; empty only while quitting.</summary>
        public static T? Instance => GetTypedInstance<T>();

        /// <summary>As <see cref="Instance"/>, but searches for and creates a <typeparamref name="D"/>.</summary>
        public static D? GetTypedInstance<D>() where D : T
        {
            if (s_instance is { IsAlive: false })
                s_instance = null; // the engine destroyed it: read as empty, search or create again
            if (s_instance is null && !s_isQuitting.quitting)
            {
                s_instance = Find.First<D>();
                if (s_instance is null)
                {
                    s_isTemporaryInstance = true;
                    var obj = new SceneObject(typeof(D).FullName ?? typeof(D).Name);
                    var created = (D)obj.AddComponent(typeof(D));
                    s_instance ??= created;
                }
                if (!s_isInitialized)
                    Initialise(s_instance);
            }
            return s_instance as D;
        }

        private static void Initialise(T instance)
        {
            instance.SceneObject.PersistAcrossSceneLoads();
            s_isInitialized = true;
            instance.Init();
        }

        /// <summary>Not read by the system; false in the base.</summary>
        public virtual bool PerisistBetweenScenes => false;

        /// <summary>One-time set-up of the registered instance.</summary>
        public virtual void Init()
        {
        }

        /// <summary>Does nothing; <c>X.Instance.Touch()</c> forces the singleton to exist.</summary>
        public void Touch()
        {
        }

        /// <summary>The base creation step: a second live component of the type removes itself at once; the first registers.</summary>
        protected override void OnCreate()
        {
            if (s_instance is not null && s_instance != this && s_instance.IsAlive)
            {
                Component.DestroyImmediate(this);
                return;
            }
            s_instance ??= (T)this;
            if (!s_isInitialized)
                Initialise(s_instance);
        }

        protected override void OnApplicationQuit() => s_isQuitting.quitting = true;
    }
}
