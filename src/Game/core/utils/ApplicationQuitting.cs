namespace TRCore.Utils
{
    /// <summary>Whether the application has begun to quit; shared by reference so a singleton type's flag can be set from its instance.</summary>
    public sealed class ApplicationQuitting
    {
        public bool quitting;
    }
}
