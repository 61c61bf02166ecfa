/*
 * Lets the player enter a gift code and passes it to GiftCodeService, which owns the busy and
 * timed-out state the controls follow. Open puts a copy of the template on screen, Awake finds its
 * controls and wires them, and the first Update sets their state and focuses the field. Claim
 * starts a redemption, and OnFinished handles its answer when the service raises Finished. The
 * static field open keeps the panel single, and OnDestroy clears it and ends the subscription.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Sdk;

namespace Zentrel.Game.UI;

/// <summary>
/// The gift-code panel, made from the template at <see cref="TemplatePath"/>: the player types a code and claims it.
/// At most one is open; while a redemption waits for its answer (and has not timed out) it cannot be closed.
/// </summary>
public sealed class GiftCodePanel : Behaviour
{
    public const string TemplatePath = "UI/TarnixSdkGiftCode";

    /// <summary>The field's character limit.</summary>
    public const int MaxInput = GiftCodeService.MaxLength;

    private static GiftCodePanel? open;

    public InputField? input;
    public Button? claim;
    public Button? close;

    private bool started;

    /// <summary>The open panel, or null.</summary>
    public static GiftCodePanel? Current => open.Alive() ? open : null;

    public static void Open()
    {
        if (open.Alive())
        {
            return;
        }
        var template = Resources.LoadTemplate(TemplatePath);
        if (template is null)
        {
            Log.Error("[GiftCodePanel] template missing: no object template at resource path \"" + TemplatePath + "\"");
            return;
        }
        var obj = SceneObject.Instantiate(template);
        SceneObject.DontDestroyOnLoad(obj);
        open = obj.AddComponent<GiftCodePanel>();
        // 0.5625 is 9:16. A 1200 x 1920 screen gives 0.625, so the canvas scales by height; 1080 x
        // 1920 gives exactly 0.5625 and keeps the template's setting. The height test avoids a
        // division by zero.
        if (obj.GetComponent<CanvasScaler>() is { } scaler && Screen.Height > 0 && (float)Screen.Width / Screen.Height > 0.5625f)
        {
            scaler.MatchWidthOrHeight = 1f;
        }
    }

    /// <summary>Removes the open panel at once, busy or not.</summary>
    public static void CloseIfOpen()
    {
        if (open.Alive())
        {
            SceneObject.DestroyImmediate(open!.SceneObject);
        }
        open = null;
    }

    public void Claim()
    {
        if (GiftCodeService.Busy)
        {
            return;
        }
        // A missing field counts as an empty code. When Redeem returns false, the player gets the
        // focus back in the field to try again.
        if (GiftCodeService.Redeem(input.Alive() ? input!.Text : ""))
        {
            Refresh();
        }
        else
        {
            Refocus();
        }
    }

    public void Close()
    {
        if (!GiftCodeService.Busy || GiftCodeService.TimedOut)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void Refresh()
    {
        // After a time-out the field and the Close button come back although the service is still
        // busy, but Claim stays off until it is no longer busy.
        bool free = !GiftCodeService.Busy || GiftCodeService.TimedOut;
        if (input.Alive())
        {
            input!.Interactable = free;
        }
        if (close.Alive())
        {
            close!.Interactable = free;
        }
        if (claim.Alive())
        {
            claim!.Interactable = !GiftCodeService.Busy;
        }
    }

    protected override void Awake()
    {
        var anim = Transform.Find("OpenAnim");
        input = anim?.Find("RedeemCodePanel/Bg")?.SceneObject.GetComponent<InputField>();
        claim = anim?.Find("ClaimBtn")?.SceneObject.GetComponent<Button>();
        close = anim?.Find("CloseBtn")?.SceneObject.GetComponent<Button>();
        claim?.OnClick.AddListener(Claim);
        close?.OnClick.AddListener(Close);
        if (input is not null)
        {
            input.CharacterLimit = MaxInput;
            input.OnSubmit.AddListener(_ => Claim());
        }
        GiftCodeService.Finished += OnFinished;
    }

    protected override void Update()
    {
        if (!started)
        {
            // Runs once, so later frames do not pull the focus back to the field.
            started = true;
            Refresh();
            Refocus();
        }
        if (Input.GetKeyDown(Key.Escape) || Input.BackPressed)
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        GiftCodeService.Finished -= OnFinished;
        // Only the panel that open refers to may clear it; an older one going away must not forget
        // its successor.
        if (ReferenceEquals(open, this))
        {
            open = null;
        }
    }

    private void OnFinished(RedeemOutcome outcome)
    {
        Refresh();
        if (outcome == RedeemOutcome.Success)
        {
            if (input.Alive())
            {
                input!.Text = "";
                input.DeactivateInputField();
            }
        }
        else
        {
            Refocus();
        }
    }

    private void Refocus()
    {
        if (input.Alive() && input!.IsInteractable())
        {
            input.Select();
            input.ActivateInputField();
        }
    }

    internal static void ResetForTests() => open = null;
}
