/*
 * Covers GameUtility's static helpers: reading and editing small text files, clearing an object's
 * children and hit testing one collider from the camera. The text tests start the app without
 * opening a screen, write a resource or file, and compare the pieces or contents exactly. Failures
 * show up as an empty array, null, an untouched file or Vector3.Zero, in some cases with a log
 * line, and not as exceptions.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

public class GameUtilityTests
{
    /// <summary>
    /// Splitting is at the line feed alone, so a carriage return stays on its piece, a final line
    /// feed adds an empty piece, and an empty text gives one empty piece. The three loaders, by
    /// name, by asset and by path, must agree.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b", "" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("a\r\nb", new[] { "a\r", "b" })]
    [InlineData("", new[] { "" })]
    public void Texts_split_at_line_feeds_keeping_empty_pieces(string text, string[] lines)
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("t_res", text);
        Assert.Equal(lines, GameUtility.LoadTextFromFile("t_res"));
        Assert.Equal(lines, GameUtility.LoadTextFromFile(TextAsset.Load("t_res")!));
        var path = app.PathOf("f.txt");
        File.WriteAllText(path, text);
        Assert.Equal(lines, GameUtility.LoadTextFromFileDynamic(path)!);
    }

    [Fact]
    public void Separator_split_and_missing_resources()
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("t_mbk", "one\n@two@\nthree");
        // Line feeds have no meaning here and stay inside the pieces.
        Assert.Equal(["one\n", "two", "\nthree"], GameUtility.LoadTextFromFileUsingSeparator("t_mbk", '@'));
        // A missing resource gives an empty array but a missing file gives null, so callers need a
        // different check for each.
        Assert.Empty(GameUtility.LoadTextFromFile("no_such_resource"));
        Assert.Null(GameUtility.LoadTextFromFileDynamic(app.PathOf("missing.txt")));
        Assert.Contains("No such file", app.Log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_when_reading()
    {
        using var app = TestApp.Start(open: false);
        var path = app.PathOf("bom.txt");
        // The three leading bytes are the UTF-8 byte order mark; left in, they would stick to the
        // front of "x".
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'x', (byte)'\n', (byte)'y']);
        Assert.Equal(["x", "y"], GameUtility.LoadTextFromFileDynamic(path)!);
    }

    /// <summary>
    /// Lines count from zero, so a text of two lines accepts 0 and 1; the rows with 2 and -1 leave
    /// the file as it was and log a message.
    /// </summary>
    [Theory]
    [InlineData("x\ny", 1, "z", "x\nz")]
    [InlineData("x\ny", 2, "z", "x\ny")]
    [InlineData("x\ny\n", 0, "q", "q\ny\n")]
    [InlineData("x\ny", -1, "z", "x\ny")]
    public void Rewriting_a_line_keeps_the_rest_of_the_text(string before, int line, string text, string after)
    {
        using var app = TestApp.Start(open: false);
        var path = app.PathOf("r.txt");
        File.WriteAllText(path, before);
        GameUtility.RewriteLineInTextFile(path, line, text);
        Assert.Equal(after, File.ReadAllText(path));
        // Equal texts mark the rows with a bad line number, so a new row that rewrites a line with
        // its own text would wrongly expect the message.
        if (before == after) Assert.Contains("No such line number in file", app.Log.Lines);
    }

    [Fact]
    public void Appending_puts_the_line_break_before_the_line()
    {
        using var app = TestApp.Start(open: false);
        var path = app.PathOf("a.txt");
        File.WriteAllText(path, "x");
        GameUtility.AppendLineInTextFile(path, "y");
        Assert.Equal("x\ny", File.ReadAllText(path));
        var fresh = app.PathOf("new.txt");
        // The file does not exist yet and is created, with the line break still in front, so its
        // first line is empty.
        GameUtility.AppendLineInTextFile(fresh, "y");
        Assert.Equal("\ny", File.ReadAllText(fresh));
        // The target already has contents, which the copy replaces.
        GameUtility.CopyTxtFile(path, fresh);
        Assert.Equal("x\ny", File.ReadAllText(fresh));
    }

    [Fact]
    public void Destroying_children_removes_every_child_but_not_the_parent()
    {
        using var app = TestApp.Start(open: false);
        var parent = new GameObject("p", app.World);
        parent.CreateChild("a");
        parent.CreateChild("b");
        GameUtility.DestroyChildren(parent);
        // No frame has run since the call, so the children must leave the parent at once.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Camera_ray_hit_tests_against_one_collider()
    {
        using var app = TestApp.Start(open: false);
        var camGo = new GameObject("cam", app.World) { Tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 5, 0);
        // The camera looks straight down, where the usual upward axis would be parallel to the
        // view, so -Z serves as the up direction.
        camGo.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        var box = new GameObject("box", app.World).AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.2f, 1);

        var hit = GameUtility.Vector3HitCollider(box, new Vector3(640, 360, 0));
        // The box is 0.2 high and centred on the origin, so a ray from above meets its top face at
        // y = 0.1. Vector3.Zero stands for a miss.
        Assert.Equal(0.1f, hit.Y, 3);
        Assert.Equal(Vector3.Zero, GameUtility.PointHitCollider(new Vector3(10, 10, 0), box));

        app.Host.Script.MoveTo(640, 360);
        // The scripted pointer position is taken up during a frame, so one is run before the hit
        // test reads it.
        app.Host.RunFrames(1);
        Assert.Equal(0.1f, GameUtility.ScreenTouchHitCollider(box).Y, 3);
        app.Host.Script.MoveTo(5, 700);
        app.Host.RunFrames(1);
        Assert.Equal(Vector3.Zero, GameUtility.ScreenTouchHitCollider(box));
    }
}
