using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The SDK's own sign-in sheet, drawn over everything in the game like the payment sheet: a dimmed screen that
/// swallows touches and a card with one button per account known on this device ("Account " and its name, for
/// scripts) and "NewAccount" for a new one. It follows <see cref="SignInSheets.Current"/> every frame. There is no
/// way past it without choosing: the game waits for a signed-in account.
/// </summary>
public sealed class SignInSheetOverlay : Behaviour
{
    /// <summary>Name of the overlay's scene object.</summary>
    public const string ObjectName = "TarnixSdkSignInSheet";

    /// <summary>Prefix of each account's button name: "Account Player 2".</summary>
    public const string AccountButtonPrefix = "Account ";

    public const string NewAccountButton = "NewAccount";

    /// <summary>Above every canvas of the game, beside the payment sheet (only one of them is ever up).</summary>
    public const int SortingOrder = 30000;

    private const float ButtonHeight = 120f;
    private const float ButtonStep = 148f;

    private SceneObject? sheetRoot;
    private SceneObject? card;
    private readonly List<SceneObject> rows = new();
    private SignInSheet? shown;

    /// <summary>The sheet on screen now, or null.</summary>
    public SignInSheet? Shown => shown;

    /// <summary>The buttons of the sheet on screen, one per account, then the new-account button.</summary>
    public IReadOnlyList<Button> Buttons => rows.Select(r => r.GetComponent<Button>()!).ToList();

    /// <summary>Creates the overlay in the current world unless one is there; it survives scene loads.</summary>
    public static SignInSheetOverlay? EnsureInstalled() => SheetUi.Install<SignInSheetOverlay>(ObjectName, SortingOrder);

    protected override void Awake()
    {
        sheetRoot = SheetUi.DimScreen(Transform);
        card = SheetUi.Card(sheetRoot.Transform, out var cardRect);
        cardRect.AnchorMin = new Vector2(0.5f, 0.5f);
        cardRect.AnchorMax = new Vector2(0.5f, 0.5f);
        cardRect.SizeDelta = new Vector2(900f, 400f);
        sheetRoot.SetActive(false);
    }

    protected override void Update()
    {
        var current = SignInSheets.Current;
        if (current is not null && current.IsAnswered)
        {
            current = null;
        }
        if (!ReferenceEquals(current, shown))
        {
            shown = current;
            if (current is not null)
            {
                Compose(current);
            }
            sheetRoot!.SetActive(current is not null);
        }
    }

    // The card grows with the list: title and subtitle at the top, one row per account, the new account last.
    private void Compose(SignInSheet sheet)
    {
        rows.Clear();
        var parent = card!.Transform;
        // At once: the old buttons' names must not answer a script's click on the new sheet.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(parent.GetChild(i).SceneObject);
        }
        int count = sheet.Accounts.Count + 1;
        float height = 300f + count * ButtonStep;
        ((RectTransform)card.Transform).SizeDelta = new Vector2(900f, height);

        SheetUi.Label(parent, "Title", "Choose an account", 56f, height - 90f, SheetUi.Ink);
        SheetUi.Label(parent, "Subtitle", "Each player keeps their own progress", 32f, height - 160f, SheetUi.Ink with { A = 0.6f });
        float y = height - 230f - ButtonHeight;
        foreach (var account in sheet.Accounts)
        {
            var chosen = account;
            string name = account.DisplayName.Length > 0 ? account.DisplayName : account.UserId;
            var button = SheetUi.MakeButton(parent, AccountButtonPrefix + name, SheetUi.Primary, y, () => shown?.Choose(chosen), out var label);
            label.Text = name;
            label.Overflow = TextOverflowMode.Ellipsis;
            rows.Add(button.SceneObject);
            y -= ButtonStep;
        }
        var fresh = SheetUi.MakeButton(parent, NewAccountButton, SheetUi.Secondary, y, () => shown?.ChooseNew(), out var freshLabel);
        freshLabel.Text = "+ New player (" + sheet.NewAccountName + ")";
        freshLabel.Overflow = TextOverflowMode.Ellipsis;
        rows.Add(fresh.SceneObject);
    }
}
