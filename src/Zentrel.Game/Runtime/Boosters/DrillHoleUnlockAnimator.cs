using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Boosters;

/// <summary>
/// Shows a drill use on the UI overlay: the drill picture flies in an arc to the new hole's screen point,
/// swelling and shrinking on the way, then shakes in place for a short dig with a looping sound and a particle
/// effect at the real hole. One animation at a time.
/// </summary>
public sealed class DrillHoleUnlockAnimator : Behaviour
{
    private const float ParticleLinger = 1.5f;

    public RectTransform? animationParent;
    public RectTransform? startPoint;
    public SceneObject? drillFlyPrefab;
    public AudioSource? audioSource;
    public AudioClip? appearClip;
    public float appearVolume = 0.8f;
    public AudioClip? digLoopClip;
    public float digVolume = 0.8f;
    public ParticleEffect? digParticlePrefab;
    public bool parentParticleToRealHole;
    public float flyDuration = 0.55f;
    public float digDuration = 0.35f;
    public float destroyDelay = 0.05f;
    public float midScaleMultiplier = 1.45f;
    public float scaleUpStartTime = 0.3f;
    public float scaleDownStartTime = 0.6f;
    public float arcHeight = 120f;
    public float shakeDistance = 10f;
    public float shakeSpeed = 35f;
    public bool isPlaying;
    public Routine? playRoutine;
    public SceneObject? spawnedDrill;
    public ParticleEffect? spawnedParticle;

    // Told when an animation ends without reaching the end of its dig, so that its caller can undo its part.
    private Action? onStopped;
    private bool digFinished;

    public bool IsPlaying() => isPlaying;

    /// <summary>
    /// Starts the animation toward <paramref name="overlayTargetPoint"/>; false when one is playing or a
    /// reference is missing. <paramref name="onDigFinished"/> comes once, when the dig ends;
    /// <paramref name="onStoppedBeforeDig"/> comes instead when the animation is stopped or fails before that.
    /// </summary>
    public bool Play(RectTransform? overlayTargetPoint, Transform? realHoleTarget, Action? onDigFinished, Action? onStoppedBeforeDig = null)
    {
        if (isPlaying)
        {
            return false;
        }
        if (!animationParent.Alive() || !startPoint.Alive() || !drillFlyPrefab.Alive() || !overlayTargetPoint.Alive())
        {
            Log.Error("[DrillHoleUnlockAnimator] Missing reference.");
            return false;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            // A routine cannot run on an inactive object.
            return false;
        }
        isPlaying = true;
        digFinished = false;
        onStopped = onStoppedBeforeDig;
        var routine = StartRoutine(Animate(overlayTargetPoint, realHoleTarget, onDigFinished));
        // The first step runs at once and may already have ended the animation.
        playRoutine = isPlaying ? routine : null;
        return true;
    }

    /// <summary>Stops everything at once; the dig callback is not made.</summary>
    public void ForceStopAll()
    {
        if (playRoutine is not null)
        {
            StopRoutine(playRoutine);
        }
        CleanUp();
    }

    public static float EaseOutCubic(float t) => Ease.EaseOutCubic(t);

    public static float EaseInOutCubic(float t) => Ease.EaseInOutCubic(t);

    public static Vector3 EvaluateQuadraticBezier(Vector3 a, Vector3 b, Vector3 c, float t) => Ease.EvaluateQuadraticBezier(a, b, c, t);

    protected override void OnDisable() => ForceStopAll();

    protected override void OnDestroy() => ForceStopAll();

    // A quitting app may not tear its scene down: the caller's undo must not wait for that.
    protected override void OnApplicationQuit() => ForceStopAll();

    private IEnumerator Animate(RectTransform overlayTarget, Transform? realHole, Action? onDigFinished)
    {
        var drill = SceneObject.Instantiate(drillFlyPrefab!, animationParent);
        spawnedDrill = drill;
        if (drill.Transform is not RectTransform picture)
        {
            CleanUp();
            yield break;
        }

        // The dust is made now, with the drill, and only started when the dig begins: the frames of the
        // flight and the dig then make nothing.
        spawnedParticle = SpawnParticle(realHole);

        var start = startPoint!.Position;
        var end = overlayTarget.Position;
        var control = (start + end) * 0.5f + Vector3.UnitY * arcHeight;
        var startScale = picture.LocalScale;
        var midScale = startScale * midScaleMultiplier;
        picture.Position = start;
        picture.LocalScale = startScale;
        if (appearClip is not null && audioSource.Alive())
        {
            audioSource.PlayOneShot(appearClip, appearVolume);
        }

        var flight = new Tween(flyDuration);
        while (flight.Step(out float h))
        {
            picture.Position = EvaluateQuadraticBezier(start, control, end, EaseInOutCubic(h));
            picture.LocalScale = FlightScale(h, startScale, midScale);
            yield return null;
        }

        picture.Position = end;
        picture.LocalScale = startScale;
        PlayParticle(realHole, overlayTarget);
        StartDigLoop();
        var digBase = picture.Position;

        var dig = new Tween(digDuration);
        while (dig.Step(out _))
        {
            float t = Time.TimeSinceStart;
            picture.Position = digBase + new Vector3(
                shakeDistance * MathF.Sin(t * shakeSpeed),
                shakeDistance * MathF.Cos(t * shakeSpeed * 0.7f) * 0.45f,
                0f);
            yield return null;
        }

        StopDigLoop();
        picture.Position = digBase;
        picture.LocalScale = startScale;
        digFinished = true;
        onDigFinished?.Invoke();
        StopParticle();
        yield return new WaitForSeconds(destroyDelay);
        CleanUp();
    }

    private Vector3 FlightScale(float h, Vector3 startScale, Vector3 midScale)
    {
        if (h < scaleUpStartTime)
        {
            return startScale;
        }
        if (h < scaleDownStartTime)
        {
            float span = scaleDownStartTime - scaleUpStartTime;
            float u = span > 0f ? Clamp01((h - scaleUpStartTime) / span) : 0f;
            return Vector3.Lerp(startScale, midScale, EaseOutCubic(u));
        }
        float rest = 1f - scaleDownStartTime;
        float v = rest > 0f ? Clamp01((h - scaleDownStartTime) / rest) : 0f;
        return Vector3.Lerp(midScale, startScale, EaseOutCubic(v));
    }

    private ParticleEffect? SpawnParticle(Transform? realHole)
    {
        if (!digParticlePrefab.Alive())
        {
            return null;
        }
        var effect = !realHole.Alive() ? SceneObject.Instantiate(digParticlePrefab, animationParent)
            : parentParticleToRealHole ? SceneObject.Instantiate(digParticlePrefab, realHole)
            : SceneObject.Instantiate(digParticlePrefab);
        effect.Reserve();
        return effect;
    }

    /// <summary>Puts the dust where the dig is, as it stands now, and starts it.</summary>
    private void PlayParticle(Transform? realHole, RectTransform overlayTarget)
    {
        var effect = spawnedParticle;
        if (!effect.Alive())
        {
            return;
        }
        if (realHole.Alive())
        {
            if (parentParticleToRealHole && effect.Transform.Parent == realHole)
            {
                effect.Transform.LocalPosition = Vector3.Zero;
                effect.Transform.LocalRotation = Quaternion.Identity;
            }
            else
            {
                effect.Transform.Position = realHole.Position;
                effect.Transform.Rotation = realHole.Rotation;
            }
            effect.Transform.LocalScale = Vector3.One;
        }
        else
        {
            // On the overlay the template's own size is kept: it is authored for the UI's units.
            effect.Transform.Position = overlayTarget.Position;
        }
        effect.Play();
    }

    private void StopParticle()
    {
        var effect = spawnedParticle;
        spawnedParticle = null;
        if (!effect.Alive())
        {
            return;
        }
        effect.Stop(withChildren: true);
        SceneObject.Destroy(effect.SceneObject, ParticleLinger);
    }

    private void StartDigLoop()
    {
        if (digLoopClip is null || !audioSource.Alive())
        {
            return;
        }
        audioSource.Stop();
        audioSource.Clip = digLoopClip;
        audioSource.Volume = digVolume;
        audioSource.Loop = true;
        audioSource.Play();
    }

    private void StopDigLoop()
    {
        if (!audioSource.Alive())
        {
            return;
        }
        if (audioSource.IsPlaying && audioSource.Clip == digLoopClip)
        {
            audioSource.Stop();
        }
        if (audioSource.Clip == digLoopClip)
        {
            audioSource.Clip = null;
        }
        audioSource.Loop = false;
    }

    private void CleanUp()
    {
        StopDigLoop();
        StopParticle();
        if (spawnedDrill.Alive())
        {
            SceneObject.Destroy(spawnedDrill);
        }
        spawnedDrill = null;
        playRoutine = null;
        bool wasPlaying = isPlaying;
        isPlaying = false;
        var stopped = onStopped;
        onStopped = null;
        if (wasPlaying && !digFinished)
        {
            stopped?.Invoke();
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
