/*
 * Two overlapping-order canvases with a main and a plain button each show which button a submit
 * key, a gamepad button or a pointer reaches. Clicks collects button names in the order they fire,
 * so one comparison proves both which button was clicked and how often. Input is fed first and
 * takes effect when a frame runs.
 */
using System.Numerics;
using KORVEN.Engine.Input;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class MainButtonTests
{
    /// <summary>A back panel and a front panel, each with a main button and a plain one.</summary>
    private sealed class Panels
    {
        public readonly UITestScene S = new();
        public readonly Canvas Back, Front;
        public readonly Button BackMain, BackPlain, FrontMain, FrontPlain;
        public readonly List<string> Clicks = new();

        public Panels()
        {
            Back = S.Canvas("Back", sortingOrder: 0);
            Front = S.Canvas("Front", sortingOrder: 5);
            BackMain = Add(Back, "BackMain", main: true, y: 100);
            BackPlain = Add(Back, "BackPlain", main: false, y: 300);
            FrontMain = Add(Front, "FrontMain", main: true, y: 500);
            FrontPlain = Add(Front, "FrontPlain", main: false, y: 700);
            S.Frame();
        }

        private Button Add(Canvas canvas, string name, bool main, float y)
        {
            var b = UITestScene.Add<Button>(canvas, name, 100, y, 200, 100);
            b.GameObject.AddComponent<Image>();
            b.IsMainButton = main;
            // The listener records the name, so a wrong or repeated click shows up in the list.
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    public enum Submit { Enter, Space, PadSouth }

    private static void Tap(InputSystem input, Submit how)
    {
        // down and up between two frames: the press still counts
        switch (how)
        {
            case Submit.Enter: input.FeedKey(Key.Enter, true); input.FeedKey(Key.Enter, false); break;
            case Submit.Space: input.FeedKey(Key.Space, true); input.FeedKey(Key.Space, false); break;
            case Submit.PadSouth: input.FeedGamepadButton(GamepadButton.South, true); input.FeedGamepadButton(GamepadButton.South, false); break;
        }
    }

    [Theory]
    [InlineData(Submit.Enter)]
    [InlineData(Submit.Space)]
    [InlineData(Submit.PadSouth)]
    public void A_submit_clicks_the_topmost_shown_main_button_once(Submit how)
    {
        var p = new Panels();
        Tap(p.S.Input, how);
        p.S.Frame();
        // The second frame has no new input and must not click again.
        p.S.Frame();
        Assert.Equal(new[] { "FrontMain" }, p.Clicks);

        // the front panel hidden: the back panel's main button is next
        p.Front.GameObject.SetActive(false);
        // A fresh tap is needed, since the first one has been used up.
        Tap(p.S.Input, how);
        p.S.Frame();
        Assert.Equal(new[] { "FrontMain", "BackMain" }, p.Clicks);
    }

    [Fact]
    public void A_held_key_clicks_once_and_an_uninteractable_or_hidden_main_button_is_skipped()
    {
        var p = new Panels();
        p.S.Input.FeedKey(Key.Enter, true);
        // The key stays down over five frames, but only the frame where it goes down may click.
        for (var i = 0; i < 5; i++) p.S.Frame();
        Assert.Equal(new[] { "FrontMain" }, p.Clicks);
        p.S.Input.FeedKey(Key.Enter, false);
        // A frame with the key up lets the next tap count as a new press.
        p.S.Frame();

        p.FrontMain.Interactable = false;
        // Zero group alpha counts as hidden. With the front button not interactable either, no
        // main button is left, and the submit must not fall to a plain one.
        p.BackMain.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Tap(p.S.Input, Submit.Enter);
        p.S.Frame();
        Assert.Equal(new[] { "FrontMain" }, p.Clicks);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_still_clicks()
    {
        var p = new Panels();
        // The button spans y 700 to 800 in canvas units, which run up. Its middle, 750, is window
        // row 960 - 750 = 210.
        var at = new Vector2(200, 960 - 750); // inside FrontPlain
        p.S.Input.FeedPointer(0, at, true);
        // Both changes arrive before any frame, so looking only at the pointer's final state would
        // miss the click.
        p.S.Input.FeedPointer(0, at, false);
        p.S.Frame();
        Assert.Equal(new[] { "FrontPlain" }, p.Clicks);
    }
}
