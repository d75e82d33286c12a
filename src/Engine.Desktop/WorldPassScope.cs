namespace Swivel.Engine.Desktop;

/// <summary>Closes a <see cref="WorldPass"/> when disposed, so the 3D pass ends even when drawing throws.</summary>
public readonly ref struct WorldPassScope
{
    private readonly WorldPass? _pass;

    internal WorldPassScope(WorldPass pass) => _pass = pass;

    /// <summary>Ends the pass.</summary>
    public void Dispose() => _pass?.End();
}
