namespace Palmstrike.Tests.Game.Editor;

/// <summary>Copies of the shipped content for tests that save: the repository's own files are never written.</summary>
internal static class ShippedContent
{
    public static void CopyTo(string to) => CopyTree(Palmstrike.Session.GameScene.ContentFolder, to);

    public static void CopyTree(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
