using System.Text;

namespace BattleSandbox.Engine.Storage;

/// <summary>Text files read through a file system, decoded as <see cref="File.ReadAllText(string)"/> does (UTF-8 unless a byte order mark says otherwise).</summary>
public static class FileSystemText
{
    public static string ReadAllText(this IFileSystem fs, string path)
    {
        using var reader = new StreamReader(new MemoryStream(fs.ReadAllBytes(path)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
