/*
 * Counts the frames in which touch 0 begins, and supplies an endless routine for the host to keep
 * waiting.
 */
using System.Collections;
using Zentrel.Engine;

namespace Zentrel.Bench.Engine;

/// <summary>A pin-like behaviour: reads input each frame and keeps a routine waiting.</summary>
public sealed class BenchPin : Behaviour
{
    private static readonly WaitForSeconds Short = new(0.05f);
    private static readonly WaitForSecondsRealtime ShortReal = new(0.05f);
    public int taps;

    protected internal override void Update()
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
        {
            taps++;
        }
    }

    public IEnumerator Idle(int kind)
    {
        while (true)
        {
            // The waits are shared static objects, so yielding one allocates nothing; kinds other
            // than 0 and 1 wait in real time.
            yield return kind switch { 0 => null, 1 => Short, _ => ShortReal };
        }
    }
}
