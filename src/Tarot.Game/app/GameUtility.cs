using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Platform;
using Tarot.Engine.Rendering;

namespace Tarot.Game.App;

/// <summary>
/// Shared helpers of every screen. Every text, packaged or stored, is an array of lines split at "\n" with the
/// empty pieces kept (a text ending in "\n" has an empty last line; a "\r" stays part of its line).
/// </summary>
public static class GameUtility
{
    /// <summary>The lines of the packaged text resource; an empty array (and a log line) when there is none.</summary>
    public static string[] LoadTextFromFile(string name) => LoadTextFromFileUsingSeparator(name, '\n');

    /// <summary>The lines of an already loaded text.</summary>
    public static string[] LoadTextFromFile(TextAsset ta) => ta.Text.Split('\n');

    public static string[] LoadTextFromFileUsingSeparator(string name, char sep)
    {
        var text = GameContext.Services.Text.Load(name);
        if (text == null)
        {
            GameContext.Log.Error("No such resource: " + name);
            return [];
        }
        return text.Split(sep);
    }

    public static string[] LoadTextFromFileUsingSeparator(TextAsset ta, char sep) => ta.Text.Split(sep);

    /// <summary>The lines of a data-folder file at a full path, or null ("No such file" logged) when it does not exist.</summary>
    public static string[]? LoadTextFromFileDynamic(string path)
    {
        if (!File.Exists(path))
        {
            GameContext.Log.Info("No such file");
            return null;
        }
        return DataFolder.ReadAllText(path).Split('\n');
    }

    /// <summary>Replaces one line of a file; the rest of the text, final line break included, comes back as it was.</summary>
    public static void RewriteLineInTextFile(string fileName, int lineNum, string line)
    {
        var lines = LoadTextFromFileDynamic(fileName);
        if (lines == null) return;
        if (lineNum < 0 || lineNum >= lines.Length)
        {
            GameContext.Log.Info("No such line number in file");
            return;
        }
        lines[lineNum] = line;
        DataFolder.WriteAllTextAtomic(fileName, string.Join("\n", lines));
    }

    /// <summary>Appends "\n" and then the line (the line break goes before the new line); creates the file when missing.</summary>
    public static void AppendLineInTextFile(string fileName, string line)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(fileName));
        if (dir != null) Directory.CreateDirectory(dir);
        File.AppendAllText(fileName, "\n" + line, DataFolder.Utf8NoBom);
    }

    public static void CopyTxtFile(string source, string dest) =>
        DataFolder.WriteAllTextAtomic(dest, DataFolder.ReadAllText(source));

    /// <summary>Removes every direct child at the end of the frame.</summary>
    public static void DestroyChildren(GameObject go)
    {
        var children = go.Transform.Children.Select(t => t.GameObject).ToArray();
        foreach (var c in children) GameObject.Destroy(c);
    }

    /// <summary>Where the ray from the main camera through the pointer meets the collider; (0, 0, 0) on a miss.</summary>
    public static Vector3 ScreenTouchHitCollider(Collider col) => PointHitCollider(PointerAsVector3(), col);

    public static Vector3 Vector3HitCollider(Collider col, Vector3 vec) => PointHitCollider(vec, col);

    /// <summary>Where the ray from the main camera through a window point (pixels, origin bottom left) meets the collider.</summary>
    public static Vector3 PointHitCollider(Vector3 point, Collider col)
    {
        var cam = Camera.Main;
        if (cam == null) return Vector3.Zero;
        var input = GameContext.Services.Input;
        var ray = cam.ScreenPointToRay(new Vector2(point.X, point.Y), input.ScreenWidth, input.ScreenHeight);
        return col.Raycast(ray, out var hit) ? hit.Point : Vector3.Zero;
    }

    private static Vector3 PointerAsVector3()
    {
        var p = GameContext.Services.Input.PointerPosition;
        return new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>A text resource that has been loaded, held by a screen.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;

    /// <summary>The packaged resource of that name, or null when there is none.</summary>
    public static TextAsset? Load(string name)
    {
        var t = GameContext.Services.Text.Load(name);
        return t == null ? null : new TextAsset(name, t);
    }
}
