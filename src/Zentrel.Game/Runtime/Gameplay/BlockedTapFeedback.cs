using System.Collections;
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
    public MeshRenderer?[]? cachedRenderers;
    public Material?[]?[]? originalMaterials;
    public Routine? routine;
    public bool isPlaying;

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
        var r = StartRoutine(FeedbackRoutine(withMove));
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

    public IEnumerator FeedbackRoutine(bool withMove)
    {
        isPlaying = true;
        CacheOriginalMaterials();
        ApplyHighlight();
        if (withMove && animateMove)
        {
            var bump = MoveBumpRoutine();
            while (bump.MoveNext())
            {
                yield return bump.Current;
            }
        }
        yield return new WaitForSeconds(highlightDuration);
        RestoreMaterials();
        routine = null;
        isPlaying = false;
    }

    public IEnumerator MoveBumpRoutine()
    {
        var t = Transform;
        var start = t.LocalPosition;
        var up = t.Up;
        if (t.Parent is { } parent)
        {
            up = parent.InverseTransformDirection(up);
        }
        float len = up.Length();
        var direction = len <= 0.00001f ? Vector3.Zero : up / len;
        var target = start + direction * moveDistance;
        var outward = new Tween(moveDuration, Ease.SmoothStep);
        while (outward.Step(out float e))
        {
            t.LocalPosition = Vector3.Lerp(start, target, e);
            yield return null;
        }
        var back = new Tween(returnDuration, Ease.SmoothStep);
        while (back.Step(out float e))
        {
            t.LocalPosition = Vector3.Lerp(target, start, e);
            yield return null;
        }
        t.LocalPosition = start;
    }

    public void CacheOriginalMaterials()
    {
        cachedRenderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        originalMaterials = new Material?[]?[cachedRenderers.Length];
        for (int i = 0; i < cachedRenderers.Length; i++)
        {
            var r = cachedRenderers[i];
            if (r.Alive())
            {
                // A renderer may already wear the highlight of another feedback still running (a blocker's flash
                // covers the pins on it); saving that would bring the highlight back for good on restore.
                var saved = new List<Material?>(r.MaterialCount);
                foreach (var m in r.Materials)
                {
                    if (m is null || m != highlightMaterial)
                    {
                        saved.Add(m);
                    }
                }
                originalMaterials[i] = [.. saved];
            }
        }
    }

    public void ApplyHighlight()
    {
        if (!highlightMaterial.Alive() || cachedRenderers is null)
        {
            return;
        }
        for (int i = 0; i < cachedRenderers.Length; i++)
        {
            var r = cachedRenderers[i];
            if (!r.Alive())
            {
                continue;
            }
            var current = r.Materials;
            for (int m = 0; m < current.Count; m++)
            {
                if (current[m] == highlightMaterial)
                {
                    return;
                }
            }
            var next = new Material?[current.Count + 1];
            for (int m = 0; m < current.Count; m++)
            {
                next[m] = current[m];
            }
            next[^1] = highlightMaterial;
            r.Materials = next;
        }
    }

    public void RestoreMaterials()
    {
        if (cachedRenderers is null || originalMaterials is null)
        {
            return;
        }
        int n = Math.Min(cachedRenderers.Length, originalMaterials.Length);
        for (int i = 0; i < n; i++)
        {
            var r = cachedRenderers[i];
            var saved = originalMaterials[i];
            if (r.Alive() && saved is not null)
            {
                r.Materials = saved;
            }
        }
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
