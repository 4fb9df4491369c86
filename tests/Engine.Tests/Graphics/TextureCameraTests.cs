/*
 * Checks Camera.FeedsSomethingVisible on one scene that a table of named steps changes bit by bit.
 * Each step runs its action, then a fixture frame, and then compares the texture camera's answer
 * with the expected value, while the screen camera must answer true at every step. The steps are
 * cumulative: nothing is reset between them, so reordering or removing one changes what the later
 * ones test.
 */
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Tests.UI;
using Thessarine.Engine.UI;

namespace Thessarine.Engine.Tests.Graphics;

/// <summary>A camera that draws into a texture is drawn only while a raw image on screen shows that texture.</summary>
public class TextureCameraTests
{
    [Fact]
    public void ATextureCameraDrawsOnlyWhileItsPictureIsShown()
    {
        var f = new UiFixture();
        var screenCam = f.World.CreateObject("Main").Add<Camera>();
        var preview = f.World.CreateObject("Preview").Add<Camera>();
        preview.TargetTexture = new Texture { Name = "Preview", Width = 512, Height = 512 };
        var panel = f.Element("panel", 0, 0, 200, 200, image: false);
        // A child of the panel, so hiding the panel hides this image without touching its own
        // settings.
        var shot = f.Element("shot", 0, 0, 100, 100, panel.Object, image: false).Object.Add<RawImage>();
        var other = f.Element("other", 0, 0, 100, 100, image: false).Object.Add<RawImage>();
        other.Texture = new Texture { Name = "Elsewhere", Width = 64, Height = 64 };

        // The third step's texture shares only its name with the target, and it stays assigned for
        // all later steps.
        var cases = new (string What, Action Set, bool Draws)[]
        {
            ("no texture on the image", () => { }, false),
            ("the image shows the texture", () => shot.Texture = preview.TargetTexture, true),
            ("a copy of the texture by name", () => shot.Texture = new Texture { Name = "Preview" }, true),
            ("its panel is hidden", () => panel.Object.SetActive(false), false),
            ("the panel shows again", () => panel.Object.SetActive(true), true),
            ("the image is faded out", () => shot.Color = shot.Color.WithAlpha(0f), false),
            ("faded back in", () => shot.Color = shot.Color.WithAlpha(1f), true),
            ("the image is switched off", () => shot.Enabled = false, false),
        };
        foreach (var (what, set, draws) in cases)
        {
            set();
            f.Frame();
            Assert.True(draws == preview.FeedsSomethingVisible(), what);
            Assert.True(screenCam.FeedsSomethingVisible(), "screen camera, " + what);
        }
    }
}
