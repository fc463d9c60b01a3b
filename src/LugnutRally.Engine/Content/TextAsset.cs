using System.Text;

namespace LugnutRally.Engine.Content;

/// <summary>A text asset: its name (file name without extension), its bytes and their text (UTF-8, BOM dropped).</summary>
public sealed class TextAsset
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public string Name { get; }
    public byte[] Bytes { get; }

    /// <summary>Decoded on first use; most bundle entries read as text are read once.</summary>
    public string Text => text ??= Decode(Bytes);

    public override string ToString() => Name + " (TextAsset)";

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(bom)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
