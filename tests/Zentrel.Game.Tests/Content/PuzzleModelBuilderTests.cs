/*
 * Builds the parsed fixture level into a tree of scene objects and checks that tree, first as a
 * template and then as an instance in a running headless world. The template must have the lid
 * under the plate, pins under their parts and blockers that refer to real objects. Instantiating
 * it must move those references to the copy's own parts.
 */
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Content;

public sealed class PuzzleModelBuilderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so the engine is up before Template builds any
    /// scene object.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A fixture that does not parse fails here with the parser's message, before the builder is
    /// blamed.
    /// </summary>
    private static SceneObject Template()
    {
        Assert.True(LevelParser.TryParse("t.json", LevelParserTests.Valid, out var level, out var error), error);
        return PuzzleModelBuilder.Build(level!);
    }

    [Fact]
    public void BuildsTheModelAsATemplateTreeWithPinsOnTheirParts()
    {
        var template = Template();

        Assert.True(template.IsTemplate);
        Assert.Equal("TestModel", template.Name);
        var plate = template.Transform.Find("Plate")!.SceneObject;
        var lid = plate.Transform.Find("Lid")!.SceneObject;
        Assert.NotNull(plate.GetComponent<MeshRenderer>()?.Mesh);
        Assert.NotNull(plate.GetComponent<BoxCollider>());

        // The template's pins are searched with inactive objects included, so the search does not
        // depend on the template being active.
        var pins = template.GetComponentsInChildren<PinInteract>(includeInactive: true);
        Assert.Equal(3, pins.Length);
        // Pins are named by their place in the level file, counted from one. Single fails if the
        // name is missing or used twice.
        var underLid = pins.Single(p => p.Name == "Pin3");
        Assert.Same(plate, underLid.targetPart);
        Assert.Same(plate.Transform, underLid.Transform.Parent);
        // The level file names its blockers as text; the builder has to turn that into the Lid
        // object of this same tree.
        Assert.Equal([lid], underLid.blockers!);
        Assert.Equal([lid], underLid.GetComponent<PinVisibility>()!.blockers!);
        Assert.Equal(PinColor.Red, underLid.pinColor);
        Assert.NotNull(underLid.blockedHighlightMaterial);
        var meta = underLid.GetComponent<PinPieceMetadata>()!;
        Assert.True(meta.isPin);
        Assert.Equal(PinColor.Red, meta.pinColor);
        // Pins on the lid are not hidden by anything.
        Assert.Null(pins.Single(p => p.Name == "Pin1").GetComponent<PinVisibility>());
    }

    [Fact]
    public void APinStandsAlongItsPullDirectionWithAForgivingTapCapsule()
    {
        var pin = Template().GetComponentsInChildren<PinInteract>(includeInactive: true).Single(p => p.Name == "Pin1");

        // Rotating the unit Y axis by the pin's rotation gives the direction it stands in. Pin1 is
        // pulled along (0, 1, 0), so Y must come out as 1.
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, pin.Transform.LocalRotation);
        Assert.Equal(1f, up.Y, 4);
        var capsule = pin.GetComponent<CapsuleCollider>()!;
        // The tap area reaches past the head (the mesh head radius is 0.5 in pin units).
        Assert.True(capsule.Radius > 0.5f);
        Assert.NotNull(pin.Transform.Find("Mark")?.SceneObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void AnInstanceResolvesItsBlockersToItsOwnParts()
    {
        var template = Template();

        var instance = SceneObject.Instantiate(template);
        host.Step();

        var pin = instance.GetComponentsInChildren<PinInteract>().Single(p => p.Name == "Pin3");
        var lid = instance.Transform.Find("Plate/Lid")!.SceneObject;
        // A reference still pointing at the template's lid would never change during play, so
        // taking the instance's lid away would not free the pin.
        Assert.Same(lid, pin.blockers![0]);
        Assert.Same(instance.Transform.Find("Plate")!.SceneObject, pin.targetPart);
        // The lid is still in place on a fresh instance, so the pin must count as blocked through
        // its remapped reference.
        Assert.True(pin.HasActiveBlocker());
    }
}
