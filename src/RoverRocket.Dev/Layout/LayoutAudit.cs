using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Dev.Layout;

/// <summary>
/// Reads what the frame shows from the user interface tree and the 3D projection, and says what is laid out badly:
/// a part outside the window, two texts or buttons on top of each other, a world panel on another or under the HUD, a
/// popup over a text, or the play (rocket or rover) under the HUD. Parts marked <see cref="UiRect.layered"/>, and
/// whatever a button or panel holds, may overlap; a rectangle covering the whole window (a fade) covers nothing.
/// </summary>
public static class LayoutAudit
{
    /// <summary>Pixels two rectangles may share, or one may pass the window's edge, before it counts.</summary>
    public const float Slack = 0.5f;

    /// <summary>What one frame shows, by kind.</summary>
    public sealed class Frame
    {
        public required int Width { get; init; }

        public required int Height { get; init; }

        /// <summary>Screen-space HUD rectangles that draw something.</summary>
        public List<Part> Hud { get; } = [];

        /// <summary>World panels as they show (their shown rows), and 3D labels.</summary>
        public List<Part> World { get; } = [];

        public List<Part> Popups { get; } = [];

        /// <summary>The pause menu's card, title and buttons while it is open.</summary>
        public List<Part> Menu { get; } = [];

        /// <summary>The screen rectangle of what the player steers, when it is on screen.</summary>
        public Part? Play { get; set; }
    }

    /// <summary>
    /// One shown part. <paramref name="Piece"/>: a text or a button, which must not overlap another.
    /// <paramref name="Owner"/>: the button or world panel it belongs to, whose own parts may share its face.
    /// </summary>
    public sealed record Part(string Name, Rect Screen, bool Piece, bool Layered, object? Owner, SceneObject? Object);

    /// <summary>Reads the frame of <paramref name="engine"/>'s active scene; <paramref name="play"/> is the object the player steers.</summary>
    public static Frame Read(Engine engine, PauseMenu? menu, SceneObject? play)
    {
        var frame = new Frame { Width = engine.Screen.Width, Height = engine.Screen.Height };
        var ui = UiSystem.Of(engine);
        var scene = engine.Scenes.Active;
        var panels = new List<WorldPanel>();
        scene?.FindAll(panels);
        var panelCanvases = panels.Select(p => p.GetComponent<UiRect>()?.Canvas).Where(c => c is not null).ToHashSet();
        foreach (var canvas in ui.Canvases)
        {
            if (!panelCanvases.Contains(canvas))
            {
                UiSystem.Walk(canvas, new HudCollector(frame));
            }
        }
        foreach (var panel in panels)
        {
            var rect = panel.GetComponent<UiRect>();
            if (rect is not null && rect.Object.ActiveInHierarchy && rect.alpha > 0f && Shown(rect) is { } shown)
            {
                frame.World.Add(new Part("world panel " + PathOf(rect.Object), shown, true, false, panel, rect.Object));
            }
        }
        foreach (var label in ui.Labels)
        {
            if (label.IsActiveAndEnabled && label.TryGetScreenBox(out var box))
            {
                frame.World.Add(new Part($"3D label \"{label.text}\" of {PathOf(label.Object)}", box, true, false, label, label.Object));
            }
        }
        for (int slot = 0; slot < PopupTexts.Capacity; slot++)
        {
            if (ui.Popups.TryGetView(slot, out var view) && view.Color.W > 0f)
            {
                frame.Popups.Add(new Part($"popup \"{view.Text}\"", PopupTexts.Box(view), true, false, null, null));
            }
        }
        if (menu is { IsOpen: true })
        {
            var screen = engine.Screen;
            frame.Menu.Add(new Part("pause menu card", menu.Panel(screen), false, false, menu, null));
            frame.Menu.Add(TextPart("pause menu title", menu.Title(screen)));
            if (menu.Note(screen) is { } note)
            {
                frame.Menu.Add(TextPart("pause menu note", note));
            }
            if (menu.FooterText(screen) is { } footer)
            {
                frame.Menu.Add(TextPart("pause menu footer", footer));
            }
            for (int i = 0; i < menu.ButtonCount; i++)
            {
                var button = menu.Button(i, screen);
                frame.Menu.Add(new Part($"pause menu button \"{button.Label.Text}\"", button.Screen, true, false, null, null));
            }
        }
        if (play is not null && scene is not null && Camera.MainOf(scene) is { } camera && ScreenBounds(play, camera, frame.Width, frame.Height) is { } bounds)
        {
            frame.Play = new Part(play.Name, bounds, false, false, null, play);
        }
        return frame;
    }

    /// <summary>Every fault of <paramref name="frame"/>, one line each; empty when the frame is laid out well.</summary>
    public static List<string> Check(Frame frame)
    {
        var faults = new List<string>();
        string size = string.Create(CultureInfo.InvariantCulture, $"{frame.Width}x{frame.Height}");
        foreach (var part in frame.Hud.Concat(frame.World).Concat(frame.Popups).Concat(frame.Menu))
        {
            var r = part.Screen;
            if (r.X < -Slack || r.Y < -Slack || r.Right > frame.Width + Slack || r.Bottom > frame.Height + Slack)
            {
                faults.Add($"outside the {size} window: {part.Name} {r}");
            }
        }
        if (frame.Menu.Count > 0)
        {
            // The menu is a card over everything: only its own parts must keep apart.
            Pairs(frame.Menu.Where(p => p.Piece).ToList(), faults, "overlap");
            return faults;
        }
        var hudPieces = frame.Hud.Where(p => p.Piece && !p.Layered).ToList();
        Pairs(hudPieces, faults, "overlap");
        Pairs(frame.World, faults, "overlap");
        Pairs(frame.Popups, faults, "overlap");
        var hudDrawn = frame.Hud.Where(p => !p.Layered).ToList();
        Across(frame.World, hudDrawn, faults, "under the HUD");
        Across(frame.Popups, hudPieces, faults, "over");
        Across(frame.Popups, frame.World, faults, "over");
        if (frame.Play is { } play)
        {
            foreach (var part in hudDrawn)
            {
                if (Overlap(play.Screen, part.Screen))
                {
                    faults.Add($"the play under the HUD: {play.Name} {play.Screen} under {part.Name} {part.Screen}");
                }
            }
        }
        return faults;
    }

    /// <summary>Whether two rectangles share more than <see cref="Slack"/> pixels both ways.</summary>
    public static bool Overlap(in Rect a, in Rect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    /// <summary>
    /// The screen rectangle round every mesh under <paramref name="root"/> (each primitive spans its unit box), or null
    /// when none is in front of the camera.
    /// </summary>
    public static Rect? ScreenBounds(SceneObject root, Camera camera, int width, int height)
    {
        var meshes = new List<MeshRenderer>();
        Collect(root, meshes);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var mesh in meshes)
        {
            var world = mesh.Transform.WorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var p = camera.WorldToScreenPoint(Vector3.Transform(local, world));
                if (p.Z <= camera.nearClip)
                {
                    continue;
                }
                left = MathF.Min(left, p.X);
                top = MathF.Min(top, p.Y);
                right = MathF.Max(right, p.X);
                bottom = MathF.Max(bottom, p.Y);
            }
        }
        if (left > right)
        {
            return null;
        }
        // What lies past the window's edge is not on screen to be covered.
        left = Math.Clamp(left, 0f, width);
        right = Math.Clamp(right, 0f, width);
        top = Math.Clamp(top, 0f, height);
        bottom = Math.Clamp(bottom, 0f, height);
        return right > left && bottom > top ? new Rect(left, top, right - left, bottom - top) : null;
    }

    private static void Collect(SceneObject o, List<MeshRenderer> meshes)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.GetComponent<MeshRenderer>() is { Enabled: true } mesh)
        {
            meshes.Add(mesh);
        }
        foreach (var child in o.Children)
        {
            Collect(child, meshes);
        }
    }

    private static void Pairs(List<Part> parts, List<string> faults, string what)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                if (Related(parts[i], parts[j]))
                {
                    continue;
                }
                if (Overlap(parts[i].Screen, parts[j].Screen))
                {
                    faults.Add($"{what}: {parts[i].Name} {parts[i].Screen} and {parts[j].Name} {parts[j].Screen}");
                }
            }
        }
    }

    private static void Across(List<Part> these, List<Part> those, List<string> faults, string what)
    {
        foreach (var a in these)
        {
            foreach (var b in those)
            {
                if (Overlap(a.Screen, b.Screen))
                {
                    faults.Add($"{a.Name} {a.Screen} {what} {b.Name} {b.Screen}");
                }
            }
        }
    }

    // Parts of one button or panel share its face, and a part may lie on what holds it.
    private static bool Related(Part a, Part b)
    {
        if (a.Owner is not null && a.Owner == b.Owner)
        {
            return true;
        }
        return a.Object is not null && b.Object is not null && (IsUnder(a.Object, b.Object) || IsUnder(b.Object, a.Object));
    }

    private static bool IsUnder(SceneObject child, SceneObject ancestor)
    {
        for (var o = child.Parent; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>What a world panel shows: itself when it draws, else the union of its shown rows.</summary>
    private static Rect? Shown(UiRect panel)
    {
        if (panel.Object.GetComponent<UiGraphic>() is not null)
        {
            return panel.ScreenRect;
        }
        var rows = panel.Object.Children.Where(c => c.ActiveSelf && c.GetComponent<UiRect>() is not null).Select(c => c.GetComponent<UiRect>()!.ScreenRect).ToList();
        if (rows.Count == 0)
        {
            return null;
        }
        float left = rows.Min(r => r.X), top = rows.Min(r => r.Y);
        return new Rect(left, top, rows.Max(r => r.Right) - left, rows.Max(r => r.Bottom) - top);
    }

    private static Part TextPart(string name, PauseMenuText text)
    {
        // As the menu's layer draws it: the font's height, about 0.6 of it a letter.
        float w = text.Text.Length * text.Pixels * 0.6f;
        return new Part($"{name} \"{text.Text}\"", new Rect(text.Centre.X - w / 2f, text.Centre.Y - text.Pixels / 2f, w, text.Pixels), true, false, null, null);
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null && names.Count < 3; p = p.Parent)
        {
            names.Add(p.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private sealed class HudCollector(Frame frame) : IUiVisitor
    {
        public void Visit(UiRect rect, in UiNode node)
        {
            var r = node.Screen;
            if (node.Alpha <= 0f || r.Width <= 0f || r.Height <= 0f)
            {
                return;
            }
            bool button = rect.Object.GetComponent<UiButton>() is not null;
            bool text = rect.Object.GetComponent<UiText>() is { text.Length: > 0 };
            bool drawn = rect.Object.GetComponent<UiGraphic>() is { } g && g.color.W > 0f;
            if (!button && !text && !drawn)
            {
                return;
            }
            // A fade over the whole window hides the frame on purpose; it covers no part.
            if (r.Width >= frame.Width - 1f && r.Height >= frame.Height - 1f)
            {
                return;
            }
            frame.Hud.Add(new Part(PathOf(rect.Object), r, button || text, IsLayered(rect), OwnerOf(rect.Object), rect.Object));
        }

        private static bool IsLayered(UiRect rect)
        {
            for (var o = rect.Object; o is not null; o = o.Parent)
            {
                if (o.GetComponent<UiRect>() is { layered: true })
                {
                    return true;
                }
            }
            return false;
        }

        // The button a part belongs to (itself or the nearest above), whose texts and icons share its face.
        private static object? OwnerOf(SceneObject o)
        {
            for (var p = o; p is not null; p = p.Parent)
            {
                if (p.GetComponent<UiButton>() is not null)
                {
                    return p;
                }
            }
            return null;
        }
    }
}
