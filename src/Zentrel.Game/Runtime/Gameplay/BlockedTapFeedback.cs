using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using EngineAudio = Zentrel.Engine.Audio.Audio;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>The answer to a tap on a pin that cannot come out yet: a flash, a sound and, on the pin, a bump.</summary>
public sealed class BlockedTapFeedback : Behaviour
{
    public Material? highlightMaterial;
    public float highlightDuration = 0.45f;
    public bool animateMove = true;
    public float moveDistance = 0.18f;
    public float moveDuration = 0.1f;
    public float returnDuration = 0.12f;
    public AudioSource? audioSource;
    public AudioClip? blockedClip;
    public float volume = 0.6f;
    public Routine? routine;
    public bool isPlaying;

    // The renderers under this object at the last flash, and for each the list it wore without the flash and that list
    // with it. The lists are made at the first flash and worn again by later ones while a renderer's list is unchanged.
    private readonly List<MeshRenderer> renderers = new(4);
    private readonly List<Material?[]?> unlitLists = new(4);
    private readonly List<Material?[]?> litLists = new(4);
    private readonly List<Material?> listScratch = new(4);
    private Material? litWith;

    // The flash, made with the feedback: highlight, the bump out and back when asked, the wait, the restore.
    private Sequence? flash;
    private bool withMove;
    private Transform? moved;
    private Vector3 moveStart;
    private Vector3 moveTarget;

    protected override void Awake()
    {
        flash = new Sequence(this)
            .Call(BeginFlash)
            .Tween(() => moveDuration, Ease.SmoothStep, e => moved!.LocalPosition = Vector3.Lerp(moveStart, moveTarget, e)).When(Bumps)
            .Tween(() => returnDuration, Ease.SmoothStep, e => moved!.LocalPosition = Vector3.Lerp(moveTarget, moveStart, e)).When(Bumps)
            .Call(EndBump).When(Bumps)
            .Wait(() => highlightDuration)
            .Call(EndFlash);
    }

    /// <summary>Highlight, sound and bump (the tapped pin).</summary>
    public void PlayFullFeedback() => Play(withMove: true);

    /// <summary>Highlight and sound (a blocker).</summary>
    public void PlayHighlightOnly() => Play(withMove: false);

    private void Play(bool withMove)
    {
        if (isPlaying)
        {
            return;
        }
        PlaySound();
        if (flash is null)
        {
            return;
        }
        this.withMove = withMove;
        var r = flash.Play();
        // A routine that ran to its end at once (no waits) must not be kept as running.
        routine = r.IsDone ? null : r;
    }

    public void PlaySound()
    {
        if (!blockedClip.Alive())
        {
            return;
        }
        if (audioSource.Alive())
        {
            audioSource.PlayOneShot(blockedClip, volume);
        }
        else
        {
            EngineAudio.PlayClipAtPoint(blockedClip, Transform.Position, volume);
        }
    }

    /// <summary>Notes the renderers under this object and the list each wears without the highlight.</summary>
    public void CacheOriginalMaterials()
    {
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        while (unlitLists.Count < renderers.Count)
        {
            unlitLists.Add(null);
            litLists.Add(null);
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            // A renderer may already wear the highlight of another feedback still running (a blocker's flash covers
            // the pins on it); saving that would bring the highlight back for good on restore.
            var current = renderers[i].Materials;
            if (unlitLists[i] is { } saved && SameWithoutHighlight(current, saved))
            {
                continue;
            }
            listScratch.Clear();
            for (int m = 0; m < current.Count; m++)
            {
                if (current[m] is null || current[m] != highlightMaterial)
                {
                    listScratch.Add(current[m]);
                }
            }
            unlitLists[i] = [.. listScratch];
            litLists[i] = null;
            listScratch.Clear();
        }
    }

    public void ApplyHighlight()
    {
        if (!highlightMaterial.Alive())
        {
            return;
        }
        if (litWith != highlightMaterial)
        {
            // Lit lists made with another highlight are of no use.
            for (int i = 0; i < litLists.Count; i++)
            {
                litLists[i] = null;
            }
            litWith = highlightMaterial;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Alive())
            {
                continue;
            }
            // A renderer another flash has lit already (a pin on a flashing blocker) is left as it is; the rest still light.
            if (Wears(r.Materials, highlightMaterial))
            {
                continue;
            }
            // Without the highlight in it, the renderer's list is the one just saved: lit, it is that list and the highlight.
            var lit = litLists[i];
            if (lit is null)
            {
                var unlit = unlitLists[i]!;
                lit = new Material?[unlit.Length + 1];
                unlit.CopyTo(lit, 0);
                lit[^1] = highlightMaterial;
                litLists[i] = lit;
            }
            r.UseMaterials(lit);
        }
    }

    public void RestoreMaterials()
    {
        int n = Math.Min(renderers.Count, unlitLists.Count);
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            if (r.Alive() && unlitLists[i] is { } saved)
            {
                r.UseMaterials(saved);
            }
        }
    }

    private static bool Wears(IReadOnlyList<Material?> materials, Material highlight)
    {
        for (int m = 0; m < materials.Count; m++)
        {
            if (materials[m] == highlight)
            {
                return true;
            }
        }
        return false;
    }

    private bool SameWithoutHighlight(IReadOnlyList<Material?> current, Material?[] saved)
    {
        int k = 0;
        for (int m = 0; m < current.Count; m++)
        {
            var entry = current[m];
            if (entry is not null && entry == highlightMaterial)
            {
                continue;
            }
            if (k >= saved.Length || saved[k] != entry)
            {
                return false;
            }
            k++;
        }
        return k == saved.Length;
    }

    private void BeginFlash()
    {
        isPlaying = true;
        CacheOriginalMaterials();
        ApplyHighlight();
        moved = null;
        if (!withMove || !animateMove)
        {
            return;
        }
        var t = Transform;
        moved = t;
        moveStart = t.LocalPosition;
        var up = t.Up;
        if (t.Parent is { } parent)
        {
            up = parent.InverseTransformDirection(up);
        }
        float len = up.Length();
        var direction = len <= 0.00001f ? Vector3.Zero : up / len;
        moveTarget = moveStart + direction * moveDistance;
    }

    private bool Bumps() => moved is not null;

    private void EndBump()
    {
        moved!.LocalPosition = moveStart;
        moved = null;
    }

    private void EndFlash()
    {
        RestoreMaterials();
        routine = null;
        isPlaying = false;
    }

    protected override void OnDisable()
    {
        if (routine is not null)
        {
            StopRoutine(routine);
        }
        RestoreMaterials();
        isPlaying = false;
        routine = null;
    }

    protected override void OnDestroy() => RestoreMaterials();
}
