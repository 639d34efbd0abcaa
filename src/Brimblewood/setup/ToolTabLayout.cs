using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Picture;
using Brimblewood.Room;
using Quorvane_Developer;

namespace Brimblewood.Setup;

/// <summary>
/// The tool tab down the right edge of a room: a column of category tabs (the
/// room's categories, then the Room tab for floor, wall and border) and, beside
/// it, the shown sub panel: its sibling sub tabs across the top and its item
/// buttons in two columns.
/// </summary>
internal static class ToolTabLayout
{
    private const float ColumnX = 1845, PanelX = 1650, PanelWidth = 240;

    /// <summary>The side of a sub panel's square item button, in design pixels.</summary>
    public const float SlotSize = 104;

    /// <summary>
    /// A surface's swatch runs across the panel, one a row: wide enough to show a
    /// wall's or floor's pattern and colours, each told apart at a glance.
    /// </summary>
    private const float SwatchWidth = 208, SwatchHeight = 88, SwatchStep = 100;

    /// <summary>The swatch's picture keeps clear of the button's rounded corners.</summary>
    private static readonly Vector2 SwatchInset = new(14, 9);

    private static readonly Color ChosenMark = Color.FromHex("#FF8C7A");
    private static readonly Color Dimmed = new(1, 1, 1, 0.9f);

    /// <summary>A sub panel's opening: a quick settle from slightly small, faded in.</summary>
    private static readonly AnimationClip SubOpen = AnimationClip.Once("SubOpen", 0.18f)
        .ScaleKey(0, new Vector3(0.94f, 0.94f, 1)).ScaleKey(0.18f, Vector3.One).AlphaKey(0, 0.6f).AlphaKey(0.18f, 1f);

    private static readonly AnimationClip Open = AnimationClip.Once("Open", 0.25f)
        .ScaleKey(0, new Vector3(0.96f, 0.96f, 1)).ScaleKey(0.25f, Vector3.One);

    /// <summary>One tab of the column: what its sub panels hold.</summary>
    public sealed record TabLayout(string Name, string Icon, IReadOnlyList<SubTabLayout> SubTabs);

    /// <summary>A sub panel; with <paramref name="Chooses"/>, the room's floor, wall or border, its buttons are swatches of the surfaces.</summary>
    public sealed record SubTabLayout(string Name, string Icon, IReadOnlyList<ItemButton> Buttons, SpriteRenderer? Chooses = null);

    /// <summary>One button of a sub panel: its picture and what it calls (a method with its 1-based number); no target means the tool tab.</summary>
    public sealed record ItemButton(Sprite Picture, Component? Target, string Method, int Argument);

    public static ToolTab Create(SceneObject canvas, GameAssets assets, IReadOnlyList<TabLayout> tabs)
    {
        var root = Ui.Fill(canvas, "tool tab");
        var tab = root.AddComponent<ToolTab>();
        tab.AnimationString = "Open";
        var closer = root.AddComponent<SubPanelCloser>();
        root.AddComponent<Animator>().States = [Open];

        var column = Ui.Box(root, "categories", ColumnX, 540, 150, 1080);
        column.AddComponent<Image>().Sprite = assets.Panel("ui/panel_wood.png");

        var subPanels = new List<(SceneObject Panel, Outline FirstSubTab)>();
        var categoryOutlines = new List<Outline>();
        for (var c = 0; c < tabs.Count; c++)
        {
            var entry = tabs[c];
            var categoryButton = TabButton(column, entry.Name, assets, assets.Sprite(entry.Icon), 75, 90 + c * 150, 130);
            categoryOutlines.Add(categoryButton.GetComponent<Outline>()!);

            var siblings = new List<SceneObject>();
            foreach (var sub in entry.SubTabs)
            {
                siblings.Add(SubPanel(root, assets, tab, closer, entry, sub));
            }

            // Each sub panel repeats its siblings' tabs across its top, so each can mark its own.
            for (var s = 0; s < entry.SubTabs.Count; s++)
            {
                var header = siblings[s].FindChild("sub tabs")!;
                for (var t = 0; t < entry.SubTabs.Count; t++)
                {
                    var subButton = header.Transform.GetChild(t).Object.GetComponent<Button>()!;
                    Ui.BindObject(subButton.OnClick, tab, nameof(ToolTab.popUi), siblings[t]);
                    var target = siblings[t].FindChild("sub tabs")!.Transform.GetChild(t).Object.GetComponent<Outline>()!;
                    Ui.BindObject(subButton.OnClick, tab, nameof(ToolTab.SubEnable), target);
                }
            }

            var first = siblings[0];
            var firstOutline = first.FindChild("sub tabs")!.Transform.GetChild(0).Object.GetComponent<Outline>()!;
            var button = categoryButton.GetComponent<Button>()!;
            Ui.BindObject(button.OnClick, tab, nameof(ToolTab.EnableParent), categoryOutlines[c]);
            Ui.BindObject(button.OnClick, tab, nameof(ToolTab.popUi), first);
            Ui.BindObject(button.OnClick, tab, nameof(ToolTab.SubEnable), firstOutline);
            subPanels.AddRange(siblings.Select((p, i) => (p, p.FindChild("sub tabs")!.Transform.GetChild(i).Object.GetComponent<Outline>()!)));
        }

        // The room opens on the first category's first sub tab.
        foreach (var (panel, _) in subPanels.Skip(1))
        {
            panel.SetActive(false);
        }

        if (subPanels.Count > 0)
        {
            tab.CacheUi = subPanels[0].Panel;
            Mark(subPanels[0].FirstSubTab);
            tab.Suboutline = subPanels[0].FirstSubTab;
            Mark(categoryOutlines[0]);
            tab.Parentoutline = categoryOutlines[0];
        }

        return tab;
    }

    private static SceneObject SubPanel(SceneObject root, GameAssets assets, ToolTab tab, SubPanelCloser closer, TabLayout category, SubTabLayout sub)
    {
        var panel = Ui.Box(root, $"{category.Name} / {sub.Name}", PanelX, 540, PanelWidth, 1080);
        panel.AddComponent<Image>().Sprite = assets.Panel("ui/panel_cream.png");
        panel.GetComponent<Image>()!.RaycastTarget = true;
        panel.AddComponent<Animator>().States = [SubOpen];

        var header = Ui.Box(panel, "sub tabs", PanelWidth / 2, 70, PanelWidth, 90);
        var count = category.SubTabs.Count;
        for (var t = 0; t < count; t++)
        {
            var x = PanelWidth / 2 + (t - (count - 1) / 2f) * 76;
            TabButton(header, category.SubTabs[t].Name, assets, assets.Sprite(category.SubTabs[t].Icon), x, 45, 70);
        }

        Ui.Label(panel, "title", sub.Name, PanelWidth / 2, 138, PanelWidth - 30, 40, 26, Ui.Ink);
        var fold = Ui.Button(panel, "fold", assets.Sprite("ui/control_close.png"), 4, 1040, new Vector2(56, 56));
        Tooltips.Add(fold, assets, "Close");
        Ui.Bind(fold.OnClick, closer, nameof(SubPanelCloser.Hide));

        var slot = assets.Panel("ui/item_slot.png");
        if (sub.Chooses is { } surface)
        {
            Swatches(panel, slot, tab, sub, surface);
            return panel;
        }

        for (var i = 0; i < sub.Buttons.Count; i++)
        {
            var item = sub.Buttons[i];
            var (x, y) = SlotInPanel(i);
            var button = Ui.Button(panel, item.Picture.Name, slot, x, y, new Vector2(SlotSize, SlotSize));
            var picture = Ui.Picture(button.Object, "picture", item.Picture, 52, 52, new Vector2(84, 84));
            picture.PreserveAspect = true;
            Ui.Bind(button.OnClick, item.Target ?? tab, item.Method, item.Argument);
        }

        return panel;
    }

    /// <summary>
    /// The swatches of a Room tab panel: each shows the middle of its surface's own
    /// picture filling the button, drawn from the small copy the window keeps of
    /// every surface, so the panel costs no full picture of a surface not on show.
    /// The surface on show is marked.
    /// </summary>
    private static void Swatches(SceneObject panel, Sprite slot, ToolTab tab, SubTabLayout sub, SpriteRenderer surface)
    {
        var marks = panel.AddComponent<SurfaceChoiceMarks>();
        marks.Surface = surface;
        marks.Marks = new Outline?[sub.Buttons.Count];
        marks.Names = new string[sub.Buttons.Count];
        var inside = new Vector2(SwatchWidth, SwatchHeight) - 2 * SwatchInset;
        for (var i = 0; i < sub.Buttons.Count; i++)
        {
            var item = sub.Buttons[i];
            var button = Ui.Button(panel, item.Picture.Name, slot, PanelWidth / 2, 200 + i * SwatchStep, new Vector2(SwatchWidth, SwatchHeight));
            var cut = new Sprite(item.Picture.Name, item.Picture.Texture, MiddleCut.Of(item.Picture.Rect, inside.X / inside.Y), new Vector2(0.5f, 0.5f), item.Picture.PixelsPerUnit);
            Ui.Picture(button.Object, "swatch", cut, SwatchWidth / 2, SwatchHeight / 2, inside).Preview = true;
            var mark = button.Object.AddComponent<Outline>();
            mark.EffectColor = ChosenMark;
            mark.Distance = new Vector2(5, 5);
            mark.Enabled = false;
            marks.Marks[i] = mark;
            marks.Names[i] = item.Picture.Name;
            Ui.Bind(button.OnClick, item.Target ?? tab, item.Method, item.Argument);
        }
    }

    /// <summary>The centre of a sub panel's first item button, in design pixels from the screen's top-left (the tutorial points at it).</summary>
    public static Vector2 FirstSlotOnScreen
    {
        get
        {
            var (x, y) = SlotInPanel(0);
            return new Vector2(PanelX - PanelWidth / 2 + x, y);
        }
    }

    /// <summary>Item buttons fill two columns from the top, under the sub tabs and the title.</summary>
    private static (float X, float Y) SlotInPanel(int i) => (PanelWidth / 2 + (i % 2 == 0 ? -58 : 58), 210 + i / 2 * 112);

    /// <summary>A tab button: its background carries the image the tab operations tint and the outline they switch.</summary>
    private static SceneObject TabButton(SceneObject parent, string name, GameAssets assets, Sprite icon, float x, float y, float size)
    {
        var button = Ui.Button(parent, name, assets.Panel("ui/tab.png"), x, y, new Vector2(size, size));
        Tooltips.Add(button, assets, name);
        button.GetComponent<Image>()!.Color = Dimmed;
        var outline = button.Object.AddComponent<Outline>();
        outline.EffectColor = Color.FromHex("#FF8C7A");
        outline.Distance = new Vector2(4, 4);
        outline.Enabled = false;
        var picture = Ui.Picture(button.Object, "icon", icon, size / 2, size / 2, new Vector2(size * 0.8f, size * 0.8f));
        picture.PreserveAspect = true;
        return button.Object;
    }

    private static void Mark(Outline outline)
    {
        outline.Enabled = true;
        outline.GetComponent<Image>()!.Color = Color.White;
    }
}
