/*
 * Samples the static Input once per Update and appends what it finds to public lists, which a test
 * reads after the run. Nothing is cleared, so the lists cover the component's whole life, in frame
 * order.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.App.Tests;

/// <summary>Writes down what the game would see of the input each frame.</summary>
public sealed class InputRecorder : Behaviour
{
    public readonly List<(long Frame, Vector2 At)> presses = new();
    public readonly List<(long Frame, Vector2 At)> releases = new();
    public readonly List<Vector2> heldPositions = new();
    public readonly List<(long Frame, Vector2 At)> touchesBegan = new();
    public readonly List<Key> keysDown = new();
    public string typed = "";
    public int backPresses;

    protected internal override void Update()
    {
        // Read once, so the events of one Update carry the same frame number.
        long frame = Time.FrameCount;
        if (Input.GetMouseButtonDown(0))
        {
            presses.Add((frame, Input.MousePosition));
        }
        if (Input.GetMouseButton(0))
        {
            // One entry per frame held, so the count gives the length of the press and the values
            // its path.
            heldPositions.Add(Input.MousePosition);
        }
        if (Input.GetMouseButtonUp(0))
        {
            releases.Add((frame, Input.MousePosition));
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                touchesBegan.Add((frame, t.Position));
            }
        }
        foreach (var k in Enum.GetValues<Key>())
        {
            // Key.None is an enum value but no real key, so it is not queried.
            if (k != Key.None && Input.GetKeyDown(k))
            {
                keysDown.Add(k);
            }
        }
        typed += Input.InputString;
        if (Input.BackPressed)
        {
            backPresses++;
        }
    }
}
