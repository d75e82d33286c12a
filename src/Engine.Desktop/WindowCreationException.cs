namespace Swivel.Engine.Desktop;

/// <summary>The window library could not create the window on a display that answers (its GL context failed).</summary>
public sealed class WindowCreationException : InvalidOperationException
{
    public WindowCreationException(string message, bool multisampled)
        : base(message)
    {
        Multisampled = multisampled;
    }

    /// <summary>Whether multisampling was asked for: a fresh process without it may succeed.</summary>
    public bool Multisampled { get; }
}
