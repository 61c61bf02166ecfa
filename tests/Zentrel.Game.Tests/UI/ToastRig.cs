using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Tests.Meta;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Tests.UI;

/// <summary>A headless world at 540x1170 with an empty scene, a private save folder and the toast services fresh.</summary>
internal sealed class ToastRig : IDisposable
{
    public ToastRig()
    {
        Sandbox = new SaveSandbox();
        Host = new HeadlessHost();
        Host.World.RegisterScene(0, "Empty", _ => new SceneObject("Ground"));
        Host.World.LoadScene(0);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SaveSandbox Sandbox { get; }

    public ToastHost Toasts => ToastHost.Instance;

    /// <summary>The texts of the toasts on screen, oldest first.</summary>
    public string[] Shown => Toasts.Visible.Select(e => e.view!.label.Text).ToArray();

    public string[] Waiting => Toasts.Queued.Select(e => e.text).ToArray();

    public float AlphaOf(ToastHandle h) => h.entry!.view!.group.Alpha;

    public void Run(float seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        Host.Dispose();
        Sandbox.Dispose();
    }
}
