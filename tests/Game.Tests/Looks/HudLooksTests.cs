/*
 * Checks the HUD from two sides: where its buttons are drawn on short windows, read from the UI's
 * draw items, and what the save button answers when a save works or fails. The save test drives
 * the menu with the messages its buttons send, not with pointer input.
 */
using Thessarine.Data;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using Thessarine.Game.Tests.Pieces;
using Thessarine.UI;

namespace Thessarine.Game.Tests.Looks;

/// <summary>The HUD on the shipped screens as a player sees it.</summary>
public sealed class HudLooksTests
{
    /// <summary>
    /// First throws when nothing of that name is drawn, so a hidden button fails the test too.
    /// </summary>
    private static ScreenQuad QuadOf(LiveGame game, string name) =>
        game.World.Ui.DrawItems.ToArray().First(it => it.Graphic.Object.Name == name).Quad;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 500)]
    [InlineData(900, 400)]
    public void EveryToolButtonStaysOnScreenOnAShortWindow(int width, int height)
    {
        using var game = new LiveGame();
        // The size is set before Play so that the HUD is on the short window from the start.
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.Play("TestIsland");
        game.Host.Step(3);
        var lowest = QuadOf(game, "Slot_RangeWeapon");
        var top = QuadOf(game, "Fold");
        // Y grows upwards from the window's bottom edge, so a negative Y means the button is cut
        // off below.
        Assert.True(lowest.Bounds.Y >= 0f, $"{width}×{height}: the last tool button reaches {lowest.Bounds.Y:F0} px below the window's bottom edge");
        Assert.True(top.Bounds.YMax <= height, $"{width}×{height}: the fold button is above the window");
    }

    [Fact]
    public void SaveProgressAnswersOnItsButtonThenReadsAsBefore()
    {
        using var game = new LiveGame();
        game.Play("TestIsland");
        TOLVEK.Emit(new SettingsMenu_Show_ButtonClicked_Message());
        game.Host.Step(2);
        var answer = game.World.AllObjects().Select(o => o.Find<SaveAnswer>()).First(a => a != null)!;
        Assert.True(answer.Object.ActiveInHierarchy, "the settings menu did not open");
        var label = answer.Label!;
        string idle = label.Value;
        TOLVEK.Emit(new SaveDataButtonClick_Message());
        game.Host.Step(2);
        Assert.Equal(SaveAnswer.SavedText, label.Value);
        game.Host.Step((int)(2f / LiveGame.Dt));
        Assert.Equal(idle, label.Value);

        // A progress file that cannot be written is not reported as saved.
        var file = Directory.GetFiles(game.DataFolder, "pp.dat").Single();
        // A directory under the file's own name makes the write fail. The finally block removes it
        // again before the game is disposed.
        File.Delete(file);
        Directory.CreateDirectory(file);
        try
        {
            TOLVEK.Emit(new SaveDataButtonClick_Message());
            game.Host.Step(2);
            Assert.True(DataManager.ProgressSaveFailed);
            Assert.Equal(SaveAnswer.FailedText, label.Value);
        }
        finally { Directory.Delete(file); }
    }
}
