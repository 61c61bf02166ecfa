using System.Numerics;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

public class EventSystemTests
{
    [Fact]
    public void Click_goes_to_the_topmost_button_under_the_pointer()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        ui.AddButton("Back", ui.Canvas.Transform, new Vector2(270, 500), new Vector2(200, 100), () => log.Add("back"));
        ui.AddButton("Front", ui.Canvas.Transform, new Vector2(300, 500), new Vector2(200, 100), () => log.Add("front"));
        ui.Host.Step();

        ui.Click(new Vector2(320, 500));
        ui.Click(new Vector2(180, 500));

        Assert.Equal(new[] { "front", "back" }, log);
    }
}
