using System.Text;
using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>A documents folder in memory; its writes can be made to fail as a full disk would.</summary>
public sealed class MemoryDocuments : IDocuments
{
    public const string Folder = "documents";

    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public bool FailWrites { get; set; }

    /// <summary>The files' names, in the order they were written.</summary>
    public List<string> Written { get; } = [];

    public bool Exists(string fileName) => files.ContainsKey(fileName);

    public void Put(string fileName, string text) => files[fileName] = Encoding.UTF8.GetBytes(text);

    public byte[] Bytes(string fileName) => files[fileName];

    public string Text(string fileName) => Encoding.UTF8.GetString(files[fileName]);

    public string WriteNew(string fileName, string text)
    {
        if (FailWrites)
            throw new IOException(fileName + ": No space left on device");
        foreach (var name in DocumentNames.Candidates(fileName))
        {
            if (files.ContainsKey(name))
                continue;
            files[name] = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
            Written.Add(name);
            return Folder + "/" + name;
        }
        throw new IOException(fileName + ": every name is taken");
    }
}
