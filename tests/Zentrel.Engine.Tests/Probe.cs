/*
 * Lets a test read back the order of life-cycle calls as text and act from inside them. Each
 * override writes its journal entry before it runs its hook, so whatever the hook causes is
 * recorded after the call that caused it.
 */
namespace Zentrel.Engine.Tests;

/// <summary>Writes every life-cycle call to a journal, prefixed with the frame number; optional hooks run inside the calls.</summary>
public sealed class Probe : Behaviour
{
    public Journal? journal;
    public string tag = "";
    public bool recordFixed = true;
    public Action<Probe>? onAwake;
    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onLateUpdate;
    public Action<Probe>? onFixedUpdate;
    public int updates;
    public int fixedUpdates;

    /// <summary>
    /// Frame 3 and tag "a" give "3:a.Update"; the number is -1 when there is no current world.
    /// Without a journal nothing is written.
    /// </summary>
    private void Note(string what) => journal?.Add($"{World.Current?.Time.FrameCount ?? -1}:{tag}.{what}");

    protected internal override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        Note("Start");
        onStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        // Counting and the hook do not depend on recordFixed, which only keeps fixed steps out of
        // the journal.
        fixedUpdates++;
        if (recordFixed)
        {
            Note("FixedUpdate");
        }
        onFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        updates++;
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Note("LateUpdate");
        onLateUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnMouseDown() => Note("OnMouseDown");
}
