/*
 * Drives a PauseMenu with one input record per Handle call and checks the choice returned, the
 * open state and the selection. The menu keeps its state between calls, so the steps inside a test
 * depend on their order. The layout test needs no menu, since ItemBounds and ItemAt work from the
 * window size alone.
 */
using System.Numerics;
using Bulwark.Desktop.Ui;

namespace Bulwark.Desktop.Tests;

/// <summary>The host's pause menu, driven as the keyboard, the gamepad and the mouse would drive it.</summary>
public class PauseMenuTests
{
    const int Width = 540, Height = 960;

    static Vector2 Middle(int item)
    {
        var (x, y, w, h) = PauseMenu.ItemBounds(item, Width, Height);
        return new Vector2(x + w / 2f, y + h / 2f);
    }

    [Fact]
    public void Back_OpensAndCloses_TheKeysMoveAndChoose_AndOnlyResumeCloses()
    {
        var menu = new PauseMenu();
        // A closed menu ignores Choose: it returns null and stays closed.
        Assert.Null(menu.Handle(new PauseMenuInput(Choose: true), Width, Height));
        Assert.False(menu.IsOpen);

        Assert.Null(menu.Handle(new PauseMenuInput(Back: true), Width, Height));
        Assert.True(menu.IsOpen);
        menu.Handle(new PauseMenuInput(Down: true), Width, Height);
        Assert.Equal(PauseChoice.Fullscreen, menu.Handle(new PauseMenuInput(Choose: true), Width, Height));
        Assert.True(menu.IsOpen);
        // Two steps up from item 1 pass item 0 and wrap round to item 2, QUIT.
        menu.Handle(new PauseMenuInput(Up: true), Width, Height);
        menu.Handle(new PauseMenuInput(Up: true), Width, Height);
        Assert.Equal(PauseChoice.Quit, menu.Handle(new PauseMenuInput(Choose: true), Width, Height));

        // Back yields Resume only from an open menu, so this also shows that choosing QUIT left it
        // open.
        Assert.Equal(PauseChoice.Resume, menu.Handle(new PauseMenuInput(Back: true), Width, Height));
        Assert.False(menu.IsOpen);
        menu.Open();
        // Opening starts again at item 0, although QUIT was selected last.
        Assert.Equal(0, menu.Selected);
        Assert.Equal(PauseChoice.Resume, menu.Handle(new PauseMenuInput(Choose: true), Width, Height));
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void AnOpenMenu_WaitsForAClickOnAnItem_AndTheMouseSelectsOnlyWhenItMoves()
    {
        var menu = new PauseMenu();
        menu.Open();
        // A click beside the items, as when the window gets its focus back: the menu stays.
        Assert.Null(menu.Handle(new PauseMenuInput(Pointer: new Vector2(5, 5), Clicked: true), Width, Height));
        Assert.True(menu.IsOpen);

        menu.Handle(new PauseMenuInput(Pointer: Middle(2)), Width, Height);
        Assert.Equal(2, menu.Selected);
        // Resting on QUIT, the mouse leaves the keys their choice.
        menu.Handle(new PauseMenuInput(Up: true, Pointer: Middle(2)), Width, Height);
        // Up moves from 2 to 1; an unmoved pointer that still selected would have put it back to
        // 2.
        Assert.Equal(1, menu.Selected);

        Assert.Equal(PauseChoice.Resume, menu.Handle(new PauseMenuInput(Pointer: Middle(0), Clicked: true), Width, Height));
        Assert.False(menu.IsOpen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(180, 320)]
    public void TheItems_FitTheWindow_OneBelowTheOther(int width, int height)
    {
        float lastBottom = 0f;
        for (int i = 0; i < PauseMenu.Items.Count; i++)
        {
            var (x, y, w, h) = PauseMenu.ItemBounds(i, width, height);
            // The strict comparison with lastBottom demands a gap between items, and above the
            // first.
            Assert.True(x >= 0 && x + w <= width && y > lastBottom && y + h <= height, $"item {i}: {x}, {y}, {w} × {h}");
            lastBottom = y + h;
            Assert.Equal(i, PauseMenu.ItemAt(new Vector2(x + w / 2f, y + h / 2f), width, height));
        }
    }
}
