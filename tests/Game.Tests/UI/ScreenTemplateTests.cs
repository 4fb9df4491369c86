/*
 * Creates the UI screens from their content templates through a ScreenFixture and checks their
 * identity, wiring and behaviour over time. xUnit builds a new instance of the class for each test
 * case, so a case gets its own fixture and Dispose tears it down. The usual path is to create
 * screens by template name, step the host so that start-up code runs, emit a bus event or change
 * the UI state, and read the resulting scene objects. Several tests count frames, so the number
 * and length of the steps belong to what they assert.
 */
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.UI;

namespace Thessarine.Game.Tests.UI;

public class ScreenTemplateTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row is one run of EachScreenIsItsEntityAndCreatesWithoutErrors: a template name and the
    /// entity id its root object must carry. A new screen gets that check by adding a row here.
    /// </summary>
    public static readonly TheoryData<string, TOLVEK.Entity> Screens = new()
    {
        { "PreLoadScreen", TOLVEK.Entity.UISimpleLoadingScreen },
        { "TitleScreen", TOLVEK.Entity.UITitleScreen },
        { "GameScreen", TOLVEK.Entity.UIGameScreen },
        { "StartScreen", TOLVEK.Entity.UIStartScreen },
        { "FinishScreen", TOLVEK.Entity.UIFinishScreen },
        { "CrystalScreen", TOLVEK.Entity.UICrystalScreen },
        { "BubblesButtons", TOLVEK.Entity.UIEntityBublesButton },
    };

    [Fact]
    public void ScreenTemplatesAndTheirAnimationsHaveNoContentErrors()
    {
        // Validate reports on more content than the screens, so the list is narrowed to the
        // screens folder and two named animation files. Projecting to strings makes a failed
        // Assert.Empty print the errors themselves.
        var mine = _f.World.Resources.Validate()
            .Where(e => e.File.StartsWith("templates/screens/", StringComparison.Ordinal) || e.File is "animations/PreLoadScreen.json" or "animations/MovementHint.json")
            .Select(e => e.ToString());
        Assert.Empty(mine);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EachScreenIsItsEntityAndCreatesWithoutErrors(string template, TOLVEK.Entity id)
    {
        var screen = _f.Screen(template);
        _f.Host.Step(2);
        // Find looks at the screen's root object, so an entity component that sits only on a child
        // does not satisfy this.
        Assert.Equal(id, screen.Find<TOLVEKEntity>()!.Entity);
        // Other folders' content defects are logged when the template index is first read; they are not this screen's.
        var problems = _f.Log.Lines.Where(l => l.Level >= LogLevel.Warning && !OtherContent(l.Message)).Select(l => l.Message);
        Assert.Empty(problems);
        // Hiding goes through the entity id rather than the object at hand, which shows that the
        // wrapper resolves the id to this very screen.
        TolvekWrapper.SetActive(id, false);
        Assert.False(screen.ActiveSelf);
    }

    /// <summary>
    /// True only for a content error that names neither the screens nor the animations folder. A
    /// message starting "Content error in templates/props/" is ignored, while one naming any
    /// animation file still fails the test, which is wider than the two files picked out in the
    /// validation test.
    /// </summary>
    private static bool OtherContent(string message) =>
        message.StartsWith("Content error in ", StringComparison.Ordinal) && !message.Contains("templates/screens/", StringComparison.Ordinal)
        && !message.Contains("animations/", StringComparison.Ordinal);

    [Fact]
    public void ButtonsRaiseTheEventsTheirScreensNeed()
    {
        var expected = new (string Screen, TOLVEK.Events Event, int Count)[]
        {
            ("GameScreen", TOLVEK.Events.EquipmentList_ButtonClicked, 1),
            ("GameScreen", TOLVEK.Events.SettingsMenu_Show_ButtonClicked, 1),
            ("GameScreen", TOLVEK.Events.SettingsMenu_Close_ButtonClicked, 1),
            ("GameScreen", TOLVEK.Events.SettingsMenu_Music_ButtonClicked, 1),
            ("GameScreen", TOLVEK.Events.SettingsMenu_SFX_ButtonClicked, 1),
            ("GameScreen", TOLVEK.Events.SettingsMenu_Vibration_ButtonClicked, 1),
            ("GameScreen", TOLVEK.Events.SaveDataButtonClick, 1),
            ("StartScreen", TOLVEK.Events.TapToPlay_ButtonClicked, 1),
            ("FinishScreen", TOLVEK.Events.StartNextLevel_ButtonClicked, 1),
            ("CrystalScreen", TOLVEK.Events.CrystalAccept_ButtonClicked, 1),
            ("BubblesButtons", TOLVEK.Events.ChangeResource_ButtonClicked, 3),
        };
        foreach (var group in expected.GroupBy(e => e.Screen))
        {
            // Inactive children are included because a button has to be counted even while the
            // panel that holds it is hidden.
            var buttons = _f.Screen(group.Key).FindAllInChildren<TOLVEKUIEntityButton>(includeInactive: true);
            // The count must match exactly, so a duplicated button fails just as a missing one
            // does.
            foreach (var (_, ev, count) in group)
                Assert.True(buttons.Count(b => b.ButtonEvent == ev) == count, $"{group.Key}: expected {count} button(s) raising {ev}");
        }
        // The three buttons raise the same event, so only their custom ids tell the receiver which
        // was clicked. They are sorted first because their order in the hierarchy does not matter
        // here.
        var change = _f.Screen("BubblesButtons").FindAllInChildren<TOLVEKUIEntityButton>(includeInactive: true);
        Assert.Equal(new[] { 0, 1, 2 }, change.Select(b => b.CustomData.CustomId).Order());
    }

    [Fact]
    public void GameScreenHoldsARowPerResourceAndASlotPerEquipmentKind()
    {
        var game = _f.Screen("GameScreen");
        // Walking the enum instead of a fixed list means a newly added resource type fails here
        // until the screen has a row for it. The enum's numeric value serves as the custom id.
        foreach (var type in Enum.GetValues<Thessarine.Economy.ResourceManager.ResourceType>())
        {
            var row = ScreenFixture.Entity<TOLVEKUIEntity>(game, TOLVEK.Entity.UIResourceHUDElement, (int)type);
            // The image and the count are looked up from the row object, not from the whole
            // screen, so that they are tied to the row of their own resource.
            Assert.NotNull(ScreenFixture.Entity<TOLVEKUIEntityImage>(row.Object, TOLVEK.Entity.UIResourceHUDImage, (int)type));
            var count = ScreenFixture.Entity<TOLVEKUIEntityTextResource>(row.Object, TOLVEK.Entity.UIResourceHUDCount, (int)type);
            Assert.Equal(type, count.ResourceType);
            Assert.Equal(TOLVEK.Entity.UIResourceList, row.Object.Parent!.Find<TOLVEKEntity>()!.Entity);
        }
        foreach (var slot in Enum.GetValues<Thessarine.Player.EquipmentType>())
            ScreenFixture.Entity<TOLVEKUIEntity>(game, TOLVEK.Entity.UIEquipmentHUDElement, (int)slot);
        // These entities have no per-type id, and the lookup's result is discarded: finding them
        // is the whole check.
        foreach (var id in new[] { TOLVEK.Entity.UIEntityJoystick, TOLVEK.Entity.UISpriteNPCRadar, TOLVEK.Entity.UISpriteNPCRadarIcon,
                     TOLVEK.Entity.UIEntitySettingsMenu, TOLVEK.Entity.UIEntitySettingsMenuCheckBoxMusic, TOLVEK.Entity.UIEntitySettingsMenuCheckBoxSFX,
                     TOLVEK.Entity.UIEntitySettingsMenuCheckBoxVibration, TOLVEK.Entity.UIEntityTutorialInfinity, TOLVEK.Entity.UIEntityCrystalProgression,
                     TOLVEK.Entity.UITextNumberCrystalProgression, TOLVEK.Entity.UISpriteEquipmentHUDPointer })
            ScreenFixture.Entity<TOLVEKEntity>(game, id);
    }

    [Fact]
    public void LoadingCoverSwitchesScreensAtItsEvent()
    {
        var cover = _f.Screen("PreLoadScreen");
        var start = _f.Screen("StartScreen");
        // Hidden by hand first, so that its becoming active later can only come from the state
        // change.
        start.SetActive(false);
        var title = _f.Screen("TitleScreen");
        _f.Host.Step(1);

        // The state change raises the cover but does not switch yet: one step later the cover is
        // up and the title is still showing.
        TolvekWrapper.ChangeUIState(TOLVEK.Entity.UIStartScreen);
        _f.Host.Step(1);
        Assert.True(cover.FindChild("Cover")!.ActiveSelf);
        Assert.True(title.ActiveSelf);

        _f.Host.RunUntilOrThrow(() => start.ActiveSelf, 60, "the start screen shows");
        Assert.False(title.ActiveSelf);
        Assert.True(cover.FindChild("Cover")!.ActiveSelf, "the switch happens while the cover hides the screens");
        // Enough further steps for the cover to finish. It must be hidden and its animator back in
        // Idle.
        _f.Host.Step(60);
        Assert.False(cover.FindChild("Cover")!.ActiveSelf);
        Assert.Equal("Idle", cover.Find<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void TitleScreenShowsTheLoadingProgress()
    {
        var title = _f.Screen("TitleScreen");
        var fill = title.FindChild("Progress/Fill")!.Find<RectLayout>()!;
        var percent = title.FindChild("Progress/Percent")!.Find<Text>()!;
        // The value is read without stepping the host, so zero has to be applied during the emit
        // itself. It gives the eased move below a known start.
        TOLVEK.Emit(TOLVEK.Events.UpdateLoadingProgress, new UpdateLoadingProgress_Message(0f));
        Assert.Equal(0f, fill.AnchorMax.X, 3);
        // The bar eases to a new stage (in half a second at the title's speed) and the percentage follows it.
        TOLVEK.Emit(TOLVEK.Events.UpdateLoadingProgress, new UpdateLoadingProgress_Message(0.3f));
        // Fifteen frames of 1/60 s are 0.25 s, half of the half-second ease, so the bar stands at
        // half of 0.3, which is 0.15. Thirty more frames bring the time to 0.75 s, past the end,
        // and the bar rests at 0.3.
        _f.Host.Step(15, 1f / 60f);
        Assert.Equal(0.15f, fill.AnchorMax.X, 2);
        Assert.Equal("15%", percent.Value);
        _f.Host.Step(30, 1f / 60f);
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);
        Assert.Equal("30%", percent.Value);
    }

    [Fact]
    public void TheFinishScreenBurstsIntoSparksWhenTheTreasureReachesTheCamera()
    {
        var finish = _f.Screen("FinishScreen");
        _f.Host.Step(1);
        var burst = finish.FindChild("Burst")!;
        // The studio is a root object of the world and not a child of the screen, so it is found
        // through its Owner. Single also fails if the burst has two studios.
        var studio = _f.World.Roots.Select(r => r.Find<UiModelStudio>()).Single(s => s != null && s.Owner == burst)!;
        var sparks = studio.Object.FindInChildren<Thessarine.Engine.Particles.ParticleSystem>(true)!;
        // The image on the screen must show the very texture that the studio camera draws into,
        // otherwise the sparks would be simulated but not seen.
        Assert.Same(studio.StudioCamera!.TargetTexture, burst.Find<RawImage>()!.Texture);
        // Ten steps without the event show that the sparks do not start by themselves.
        _f.Host.Step(10);
        Assert.Equal(0, sparks.ParticleCount);

        TOLVEK.Emit(TOLVEK.Events.TreasureReachCamera, null);
        _f.Host.Step(2);
        Assert.True(sparks.ParticleCount > 20, $"{sparks.ParticleCount} sparks");
        Assert.Equal(UiModelStudio.StudioLayer, sparks.Object.Layer);
        _f.Host.Step(120);
        Assert.Equal(0, sparks.ParticleCount); // one burst, not a fountain
    }
}
