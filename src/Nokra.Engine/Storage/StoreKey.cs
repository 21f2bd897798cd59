namespace Nokra.Engine.Storage;

/// <summary>
/// A save-store key taken apart: the file it names and the optional parameters after "?" ("tag", "encrypt",
/// "password", joined by "&amp;"). A file name that could leave the data folder, or that no file system
/// accepts, makes the key invalid.
/// </summary>
public readonly record struct StoreKey(string File, string? Tag, bool Encrypt, string? Password, string? Problem)
{
    public bool IsValid => Problem == null;

    private static readonly char[] Forbidden = { '/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0' };

    public static StoreKey Parse(string key)
    {
        if (key == null) return new StoreKey("", null, false, null, "the key is null");
        var q = key.IndexOf('?');
        var file = q < 0 ? key : key[..q];
        string? tag = null, password = null, unknown = null;
        bool encrypt = false;
        if (q >= 0)
        {
            bool inTag = false;
            foreach (var part in key[(q + 1)..].Split('&'))
            {
                var eq = part.IndexOf('=');
                var name = eq < 0 ? part : part[..eq];
                var value = eq < 0 ? "" : part[(eq + 1)..];
                switch (name)
                {
                    case "tag": tag = value; inTag = true; break;
                    case "encrypt": encrypt = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase); inTag = false; break;
                    case "password": password = value; inTag = false; break;
                    default:
                        // a tag may itself hold "&" (a flag named "a&b"): what follows it belongs to it
                        if (inTag) tag += "&" + part;
                        else if (part.Length > 0) unknown ??= name;
                        break;
                }
            }
        }
        string? problem = FileNameProblem(file);
        if (problem == null && unknown != null) problem = $"it has an unknown parameter '{unknown}'";
        if (problem == null && encrypt && string.IsNullOrEmpty(password)) problem = "it asks for encryption without a password";
        return new StoreKey(file, tag, encrypt, encrypt ? password : null, problem);
    }

    /// <summary>Why a file name cannot be a save file (null when it can).</summary>
    public static string? FileNameProblem(string file)
    {
        if (string.IsNullOrEmpty(file)) return "it names no file";
        if (file == "." || file == ".." || file.StartsWith('.')) return "its file name would be hidden or leave the data folder";
        if (file.Length > 120) return "its file name is too long";
        foreach (var c in file)
            if (char.IsControl(c) || Array.IndexOf(Forbidden, c) >= 0) return "its file name would leave the data folder or is not a file name";
        if (file.EndsWith(' ') || file.EndsWith('.')) return "its file name ends in a space or a dot";
        return null;
    }

    /// <summary>The key as it may appear in a log line: never with its password.</summary>
    public static string Redact(string? key)
    {
        if (key == null) return "(null)";
        var p = StoreKey.Parse(key);
        var text = p.File + (p.Tag != null ? "?tag=" + p.Tag : "");
        return p.Encrypt ? text + " (enciphered)" : text;
    }
}
