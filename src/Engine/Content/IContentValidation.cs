namespace Swivel.Engine.Content;

/// <summary>A component or asset that checks its authored values when its template is loaded.</summary>
public interface IContentValidation
{
    /// <summary>Returns a description of what is wrong with the authored values, or null when they are fine.</summary>
    string? ValidateContent();
}
