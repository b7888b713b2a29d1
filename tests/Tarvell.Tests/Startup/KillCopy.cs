namespace Tarvell.Tests.Startup;

/// <summary>A data folder copied file by file as a kill leaves it this moment: the database with its journal, the preferences.</summary>
internal static class KillCopy
{
    public static void Files(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
