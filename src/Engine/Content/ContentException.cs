namespace Swivel.Engine.Content;

/// <summary>Bad content: names the file and the place inside it (a JSON pointer such as /children/0/components/1/m_speed).</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string place, string problem, Exception? inner = null)
        : base($"{file}{(place.Length > 0 ? " at " + place : "")}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    public string File { get; }

    public string Place { get; }

    public string Problem { get; }
}
