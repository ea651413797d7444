/*
 * Ties a parsed document to its path, so that Fail can name the file in each fault.
 */
using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>One parsed scene-data file and the scope its object ids live in.</summary>
internal sealed class DataFile
{
    public DataFile(string fullPath, JsonDocument document, LoadScope scope)
    {
        FullPath = fullPath;
        Document = document;
        Scope = scope;
    }

    public string FullPath { get; }

    public JsonDocument Document { get; }

    /// <summary>
    /// Elements taken from here are usable only until Document is disposed.
    /// </summary>
    public JsonElement Root => Document.RootElement;

    public LoadScope Scope { get; }

    /// <summary>
    /// GetDirectoryName returns null for a root path, hence the fallback.
    /// </summary>
    public string Directory => Path.GetDirectoryName(FullPath) ?? ".";

    public SceneDataException Fail(string jsonPath, string problem) => new(FullPath, jsonPath, problem);
}
