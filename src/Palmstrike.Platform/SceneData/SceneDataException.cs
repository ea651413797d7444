namespace Palmstrike.Platform.SceneData;

/// <summary>
/// A scene-data file that cannot be loaded. The message names the file, the JSON path of the
/// offending value and what was expected there; nothing of the load has been built.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException()
    {
        File = string.Empty;
        JsonPath = "$";
    }

    public SceneDataException(string message)
        : base(message)
    {
        File = string.Empty;
        JsonPath = "$";
    }

    public SceneDataException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        JsonPath = "$";
    }

    public SceneDataException(string file, string jsonPath, string problem, Exception? innerException = null)
        : base($"{file}: {jsonPath}: {problem}", innerException)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file that holds the fault.</summary>
    public string File { get; }

    /// <summary>Where in the file, like <c>$.objects[2].components[0].speed</c>.</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong, without the file and path.</summary>
    public string Problem { get; } = string.Empty;
}
