/*
 * Checks that a scripted click respects whatever lies on top of its target, and that an until line
 * can wait for an object to go. Install builds the scene inside Run, RunScript feeds it the script
 * lines, and the tests then read the exit code, Err, Summary and what the objects recorded. Lift
 * hides the cover at frame 20, so a script either waits for that or clicks into the cover.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.App.Tests;

/// <summary>Scripts over a screen that a full-screen cover hides for its first frames, as the boot overlay does.</summary>
public sealed class ScriptCoverTests : AppTest
{
    /// <summary>
    /// Holds card names, not button names, since both buttons are called BuyButton; the entries
    /// stand in click order.
    /// </summary>
    private readonly List<string> clicked = new();
    private Clickable box = null!;

    private sealed class Lift : Behaviour
    {
        public int atFrame;

        protected internal override void Update()
        {
            // The cover is switched off, not destroyed, so the wait can end only if the script's
            // exists ignores inactive objects.
            if (Time.FrameCount >= atFrame)
            {
                SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Two cards with a Buy button each, a box behind them in 3D, and "[Cover]" over all until frame 20.</summary>
    private void Install(World world) => world.RegisterScene(0, "Main", _ =>
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var boxObject = new SceneObject("Box");
        boxObject.Transform.Position = new Vector3(0, 0, 10);
        boxObject.AddComponent<BoxCollider>();
        box = boxObject.AddComponent<Clickable>();

        var canvas = Canvas("Menu", 10);
        Card(canvas, "Card a", -150f);
        Card(canvas, "Card b", 150f);

        var cover = Canvas("[Cover]", 100);
        var backdrop = Rect("Backdrop", cover).AddComponent<Image>();
        Stretch(backdrop.RectTransform);
        cover.SceneObject.AddComponent<Lift>().atFrame = 20;
    });

    private static Transform Canvas(string name, int order)
    {
        var o = new SceneObject(name, null, ui: true);
        o.AddComponent<Canvas>().SortingOrder = order;
        return o.Transform;
    }

    /// <summary>
    /// Centres at y -150 and 150 with a height of 200 leave 100 units between the cards, so a click
    /// on one button cannot land on the other.
    /// </summary>
    private void Card(Transform canvas, string name, float y)
    {
        var card = Rect(name, canvas);
        Place(card.RectTransform!, new Vector2(0, y), new Vector2(400, 200));
        card.AddComponent<Image>();
        var buy = Rect("BuyButton", card.Transform);
        Place(buy.RectTransform!, Vector2.Zero, new Vector2(200, 80));
        var face = buy.AddComponent<Image>();
        var button = buy.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => clicked.Add(name));
        Rect("Price", buy.Transform).AddComponent<TextLabel>().Text = "$0.99";
    }

    private static SceneObject Rect(string name, Transform parent) => new(name, parent, ui: true);

    private static void Place(RectTransform rt, Vector2 pos, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
    }

    private int RunScript(params string[] lines) => Run(Install, "--headless", "--script", Script(lines));

    [Fact]
    public void A_script_waits_for_the_cover_to_go_and_then_clicks_the_named_child_of_the_named_card()
    {
        Assert.True(RunScript("until not exists [Cover] 5", "click Card b/BuyButton", "click Card a/BuyButton/Price") == 0, Err.ToString());

        // Price is a label inside the button, so the click on it has to count as a click on the
        // button around it.
        Assert.Equal(new[] { "Card b", "Card a" }, clicked);
        // Matches as a prefix, so frames=20 to 29 pass: the wait ended when the cover went and did
        // not use up its 5 seconds.
        Assert.Contains("frames=2", Summary);
    }

    [Theory]
    [InlineData("click Card a/BuyButton", "'Card a/BuyButton' is covered by 'Backdrop' of '[Cover]'")]
    [InlineData("click Box", "'Box' is covered by 'Backdrop' of '[Cover]'")]
    [InlineData("click Card c/BuyButton", "no active object named 'Card c/BuyButton'")]
    [InlineData("click Card a/Amount", "no active object named 'Card a/Amount'")]
    public void A_click_that_would_not_reach_its_target_fails_and_says_why(string line, string expected)
    {
        // No until line comes first, so the click is tried while the cover is still up.
        Assert.Equal(AppHost.ExitFailed, RunScript(line));

        Assert.Contains(expected, Err.ToString());
        Assert.Empty(clicked);
        Assert.Equal(0, box.clicks);
    }

    [Fact]
    public void An_until_not_that_never_comes_times_out_saying_what_is_still_there()
    {
        // The last word is the time limit and the words before it are the name, here Card a with
        // 0.2 seconds.
        Assert.Equal(AppHost.ExitFailed, RunScript("until not exists Card a 0.2"));

        Assert.Contains("timed out after 0.2 s ('Card a' is still there)", Err.ToString());
    }
}
