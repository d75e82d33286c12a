using Raylib_cs;

namespace Swivel.Engine.Desktop;

/// <summary>
/// The one owner of everything the desktop back end loads: shaders, textures, fonts, meshes,
/// materials, and (through <see cref="Audio"/>) sounds. <see cref="Dispose"/> releases all of it,
/// newest first; dispose it before the window closes, while the GL context still exists.
/// </summary>
public sealed class DesktopResources : IDisposable
{
    private readonly List<Shader> _shaders = [];
    private readonly List<Texture2D> _textures = [];
    private readonly List<Font> _fonts = [];
    private readonly List<Mesh> _meshes = [];
    private readonly List<Material> _materials = [];
    private bool _disposed;

    /// <summary>
    /// Creates the owner and its audio gate (which opens the audio device when <paramref name="openAudio"/> is true:
    /// at once, or when <see cref="DesktopAudio.Open"/> is called if <paramref name="openAudioLater"/> is set).
    /// </summary>
    public DesktopResources(bool openAudio = true, Action<string>? log = null, bool openAudioLater = false)
    {
        Audio = new DesktopAudio(openAudio, log, openAudioLater);
    }

    /// <summary>The audio gate; its sounds and music are released with the rest.</summary>
    public DesktopAudio Audio { get; }

    /// <summary>Compiles a GLSL program; the name appears in the error when it does not compile or link.</summary>
    /// <exception cref="InvalidOperationException">The program did not compile or link (raylib fell back to its default shader).</exception>
    public Shader LoadShaderFromSource(string name, string vertexSource, string fragmentSource)
    {
        ThrowIfDisposed();
        Shader shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        // A failed compile leaves raylib's default program in place rather than an invalid id.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"shader '{name}' did not compile or link; raylib's log above names the line");
        }
        _shaders.Add(shader);
        return shader;
    }

    /// <summary>Loads a PNG (or another raylib image format) as a bilinear-filtered texture.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not an image raylib can read.</exception>
    public Texture2D LoadTexture(string path)
    {
        ThrowIfDisposed();
        RequireFile(path, "texture");
        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidDataException($"texture '{path}' could not be decoded as an image");
        }
        try
        {
            return AddTexture(image, TextureFilter.Bilinear, $"texture '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Uploads an image made in code as an owned texture; the caller still owns (and unloads) the image.</summary>
    public Texture2D CreateTexture(Image image, TextureFilter filter, string what)
    {
        ThrowIfDisposed();
        return AddTexture(image, filter, what);
    }

    /// <summary>
    /// Loads a TrueType font at a large base size, with mipmaps and trilinear filtering so text
    /// drawn at any smaller size stays smooth. An optional bold face is used by bold runs.
    /// </summary>
    /// <exception cref="FileNotFoundException">A font file does not exist.</exception>
    /// <exception cref="InvalidDataException">A file is not a font raylib can read.</exception>
    public DesktopFont LoadFont(string regularPath, string? boldPath = null, int baseSize = DesktopFont.DefaultBaseSize)
    {
        ThrowIfDisposed();
        Font regular = LoadFace(regularPath, baseSize);
        Font? bold = boldPath is null ? null : LoadFace(boldPath, baseSize);
        return new DesktopFont(regular, bold);
    }

    /// <summary>Rasterises and uploads one face (owned here).</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not a font raylib can read.</exception>
    public Font LoadFace(string path, int baseSize = DesktopFont.DefaultBaseSize)
    {
        ThrowIfDisposed();
        using FontFaceData data = FontFaceData.Rasterise(path, baseSize);
        return LoadFace(data);
    }

    /// <summary>Uploads a face rasterised beforehand (on any thread); the font is owned here and the data is used up.</summary>
    public Font LoadFace(FontFaceData data)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(data);
        Font font = data.TakeFont();
        _fonts.Add(font);
        return font;
    }

    /// <summary>Takes ownership of a generated mesh (GenMesh* functions upload it already).</summary>
    public unsafe Mesh AddMesh(Mesh mesh, string what)
    {
        ThrowIfDisposed();
        if (mesh.VertexCount == 0 || (mesh.VaoId == 0 && mesh.VboId == null))
        {
            throw new InvalidOperationException($"mesh '{what}' was not generated");
        }
        _meshes.Add(mesh);
        return mesh;
    }

    /// <summary>A material that draws with <paramref name="shader"/> (owned here, released before the shader).</summary>
    public Material CreateMaterial(Shader shader)
    {
        ThrowIfDisposed();
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        _materials.Add(material);
        return material;
    }

    /// <summary>Releases every material, mesh, font, texture and shader (newest first), then the audio gate.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // GPU objects die with the GL context; after the window has closed only the audio is left to release.
        if (Raylib.IsWindowReady())
        {
            ReleaseGpuObjects();
        }
        Audio.Dispose();
    }

    private unsafe void ReleaseGpuObjects()
    {
        for (int i = _materials.Count - 1; i >= 0; i--)
        {
            Material material = _materials[i];
            // UnloadMaterial also unloads a non-default shader; ours are released below, once.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(material);
        }
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            Raylib.UnloadMesh(_meshes[i]);
        }
        for (int i = _fonts.Count - 1; i >= 0; i--)
        {
            Raylib.UnloadFont(_fonts[i]);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            Raylib.UnloadTexture(_textures[i]);
        }
        for (int i = _shaders.Count - 1; i >= 0; i--)
        {
            Raylib.UnloadShader(_shaders[i]);
        }
        _materials.Clear();
        _meshes.Clear();
        _fonts.Clear();
        _textures.Clear();
        _shaders.Clear();
    }

    private Texture2D AddTexture(Image image, TextureFilter filter, string what)
    {
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
        {
            throw new InvalidOperationException($"{what} could not be uploaded to the GPU");
        }
        Raylib.SetTextureFilter(texture, filter);
        _textures.Add(texture);
        return texture;
    }

    private static void RequireFile(string path, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{what} file '{path}' not found", path);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
