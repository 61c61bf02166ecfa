using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Host;
using Zentrel.Game.Sdk;

namespace Zentrel.Game.UI;

/// <summary>
/// The log-out button with the account line above it. The first tap arms it ("Tap again to log out"); a second tap within
/// <see cref="ArmSeconds"/> logs out. When log-out is not possible now, one tap tells the player why.
/// </summary>
public sealed class LogoutButton : Behaviour
{
    public const float ArmSeconds = 3f;
    public const string TextTapAgain = "Tap again to log out";

    public TextLabel? label;
    public TextLabel? account;
    public string idleText = "Logout";
    public float armedAt = -10f;

    public bool Armed => armedAt > -10f;

    public void Logout()
    {
        if (HostServices.LogoutAvailable is { } available && !available())
        {
            HostServices.RequestLogout();
            return;
        }
        // A tap after the window closed arms again, even when no frame has disarmed the button yet.
        if (!Armed || Time.UnscaledTime - armedAt > ArmSeconds)
        {
            armedAt = Time.UnscaledTime;
            if (label.Alive())
            {
                label!.Text = TextTapAgain;
            }
            return;
        }
        Disarm();
        HostServices.RequestLogout();
    }

    /// <summary>"Signed in as" and the account's name, or "Not signed in".</summary>
    public void RefreshAccount()
    {
        if (!account.Alive())
        {
            return;
        }
        string name = SdkAccount.DisplayName;
        if (string.IsNullOrWhiteSpace(name) || !account!.Font.HasCharacters(name))
        {
            name = "Player";
        }
        account!.Text = SdkAccount.IsReady ? "Signed in as " + name : "Not signed in";
    }

    protected override void Awake()
    {
        label = SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        idleText = label.Alive() ? label!.Text : "Logout";
        if (Transform.Parent is { } parent)
        {
            var line = Ui.Text(parent, "", 70f, Color.White);
            line.SceneObject.Name = "AccountLabel";
            line.OutlineWidth = 0.2f;
            line.OutlineColor = Ui.Hex("2B1A3D");
            line.Overflow = TextOverflowMode.Ellipsis;
            // "Signed in as Player 2" must read whole: longer names shrink before they are cut.
            line.AutoSize = true;
            line.FontSizeMin = 40f;
            line.FontSizeMax = 70f;
            line.WordWrapping = false;
            Ui.Place(line, new Vector2(0.5f, 0.5f), new Vector2(0f, 614f), new Vector2(760f, 110f));
            account = line;
        }
    }

    protected override void OnEnable()
    {
        SdkAccount.Changed -= RefreshAccount;
        SdkAccount.Changed += RefreshAccount;
        RefreshAccount();
        Disarm();
    }

    protected override void OnDisable() => SdkAccount.Changed -= RefreshAccount;

    protected override void Update()
    {
        if (Armed && Time.UnscaledTime - armedAt > ArmSeconds)
        {
            Disarm();
        }
    }

    private void Disarm()
    {
        armedAt = -10f;
        if (label.Alive())
        {
            label!.Text = idleText;
        }
    }
}
