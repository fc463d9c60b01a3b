/*
 * Packs small zip files on disk for the content tests. One helper writes whatever names and texts
 * it is given, and the other feeds it five fixed entries covering folders, several extensions and
 * a name with none.
 */
using System.IO.Compression;
using System.Text;

namespace LugnutRally.Engine.Tests.Content;

internal static class BundleFixtures
{
    /// <summary>Writes a zip with the given entry names and texts.</summary>
    public static string WriteZip(string path, params (string Name, string Text)[] entries)
    {
        // Create mode truncates, so a test can replace an earlier bundle at the same path.
        using var file = new FileStream(path, FileMode.Create);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            ZipArchiveEntry entry = zip.CreateEntry(name);
            using Stream s = entry.Open();
            s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    public static string WriteDesignBundle(string path) => WriteZip(path,
        ("LevelsCSV/Vehicles.csv", "name,speed\nComet,10\n"),
        ("LevelsCSV/Level_0.csv", "index,mode\n0,Race\n"),
        ("OtherDesignOTA/FuelMax.txt", "12"),
        ("OkitSets/Level_1.json", "{\"kits\":[]}"),
        ("Readme", "no extension"));
}
