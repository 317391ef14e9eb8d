/*
 * Tests the alert and the saving or loading dialog through the messages that other code sends
 * them. Each class builds its dialog under the UI root, broadcasts messages, advances time with
 * Run or single frames with Step, and records the callbacks in _calls. The order and number of
 * those entries show that each sender is answered as expected, while the canvas alpha shows
 * whether a fade is running or over. The second class also stores the time of each callback to
 * check durations.
 */
using System.Numerics;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.App.Tests;

public class AlertTests : SceneTest
{
    private readonly AlertController _alert;
    private readonly List<string> _calls = new();

    public AlertTests()
    {
        _alert = AlertController.Build(UiSystem.Root);
    }

    /// <summary>
    /// The tag tells alerts apart in _calls: pressing No on an alert raised with tag 2 records
    /// cancel2.
    /// </summary>
    private void Raise(string text, bool useCancel, string tag = "") =>
        Message.BroadCast(new AlertMessage(text, "Yes", "No", () => _calls.Add("confirm" + tag), () => _calls.Add("cancel" + tag), useCancel));

    [Fact]
    public void TwoButtonAlertShowsItsTextsAndConfirmAnswersInTheFrameOfTheTap()
    {
        Raise("Delete it?", useCancel: true);
        Run(0.4f);
        Assert.Equal("Delete it?", _alert.DialogLabel.Text);
        Assert.Equal("Yes", _alert.ConfirmLabel.Text);
        Assert.Equal("No", _alert.CancelLabel.Text);
        Assert.True(_alert.ConfirmButton.IsInteractableInHierarchy);
        Assert.True(_alert.CancelButton.IsInteractableInHierarchy);
        Assert.False(_alert.SingleCenteredButton.ActiveInHierarchy);

        Click(_alert.ConfirmButton);
        Assert.Equal(new[] { "confirm" }, _calls);
        Assert.False(_alert.IsShown);
        // IsShown turns false at the tap, but the alert needs time to fade, so its visibility is
        // checked only after another 0.3 s.
        Run(0.3f);
        Assert.False(_alert.Canvas.SceneObject is UIElement e && e.IsVisibleInHierarchy);
    }

    [Fact]
    public void OneButtonAlertNeverCallsCancelEvenOnEsc()
    {
        var app = Scene.Create("ApplicationController").AddComponent<ApplicationController>();
        app.StartUp();
        Raise("No face", useCancel: false);
        Run(0.4f);
        Assert.False(_alert.ConfirmButton.ActiveInHierarchy);
        Assert.False(_alert.CancelButton.ActiveInHierarchy);
        Assert.Equal("Yes", _alert.SingleCenteredButtonLabel.Text);
        PressKey(KeyboardKey.Escape);
        // Esc counts as the single button's answer: confirm is recorded, and the cancel callback
        // stays silent although Raise supplied one.
        Assert.Equal(new[] { "confirm" }, _calls);
    }

    [Fact]
    public void ASecondAlertReplacesTheFirstWithoutAnotherFade()
    {
        Raise("first", useCancel: true, tag: "1");
        Run(0.4f);
        Raise("second", useCancel: true, tag: "2");
        Step();
        // A new fade would leave alpha below 1 just one frame after the second message.
        Assert.Equal(1f, _alert.Canvas.Alpha);
        Assert.Equal("second", _alert.DialogLabel.Text);
        Click(_alert.CancelButton);
        // The first alert's callbacks are dropped on replacement, so neither confirm1 nor cancel1
        // appears.
        Assert.Equal(new[] { "cancel2" }, _calls);
    }

    [Fact]
    public void AnAlertRaisedFromAnAnswerShowsAgain()
    {
        // The second alert is raised inside the first one's confirm callback, while that one is
        // being closed. The closing must not hide the follow-up.
        Message.BroadCast(new AlertMessage("first", "Ok", "", () => Raise("follow-up", useCancel: true), null, false));
        Run(0.4f);
        Click(_alert.SingleCenteredButton);
        Run(0.4f);
        Assert.True(_alert.IsShown);
        Assert.Equal("follow-up", _alert.DialogLabel.Text);
        Assert.Equal(1f, _alert.Canvas.Alpha);
    }
}

public class SavingLoadingDialogTests : SceneTest
{
    private readonly SavingLoadingDialog _dialog;
    private readonly List<(string What, double At)> _calls = new();

    public SavingLoadingDialogTests() { _dialog = SavingLoadingDialog.Build(UiSystem.Root); }

    private void Mark(string what) => _calls.Add((what, Time.RealTimeSinceStart));

    [Fact]
    public void ShowCallsBackWhenUpAndTheDotsCycle()
    {
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => Mark("up")));
        // The first text is read before a frame has run; the loop then adds a text only when it
        // changes, so each state of the dots appears once however many frames it lasts.
        var texts = new List<string> { _dialog.Label.Text };
        for (int i = 0; i < 66; i++) { Step(); if (texts[^1] != _dialog.Label.Text) texts.Add(_dialog.Label.Text); }
        Assert.Equal(new[] { "Saving.", "Saving..", "Saving", "Saving.", "Saving..", "Saving" }, texts.Take(6));
        var up = Assert.Single(_calls);
        // The time is compared without subtracting a start, so this relies on the clock being near
        // zero when the test begins.
        Assert.InRange(up.At, 0.49, 0.56); // 0.2 s fade, then 0.3 s more
        Assert.False(_dialog.Icon.ActiveSelf);
        Assert.False(_dialog.ErrorIcon.ActiveSelf);
    }

    [Fact]
    public void LoadingSaysLoading()
    {
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () => { }));
        Assert.Equal("Loading.", _dialog.Label.Text);
    }

    /// <summary>
    /// The second reason is a long path with hardly a place to break it, the harder case for
    /// staying inside the card.
    /// </summary>
    [Theory]
    [InlineData("The disk is full")]
    [InlineData("Could not find a part of the path '/media/usb-stick/Pictures/Glowette/20261231140000_glowette.jpg'.")]
    public void AnErrorWithAReasonSaysItInTheCardAndTheNextSaveLooksAsBefore(string reason)
    {
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => { }));
        Run(0.6f);
        Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR) { Reason = reason });
        Assert.Equal(reason, _dialog.Label.Text);
        Assert.True(_dialog.ErrorIcon.ActiveSelf);
        var label = _dialog.Label.ScreenRect;
        var card = _dialog.Label.ParentElement!.ScreenRect;
        // Half a pixel of tolerance on each side absorbs rounding in the layout.
        Assert.True(label.X >= card.X - 0.5f && label.Right <= card.Right + 0.5f, "inside the card");
        Run(1.5f);
        Assert.Equal(1f, _dialog.Canvas.Alpha); // held long enough to be read
        // Three seconds after the hide the card must be gone. An error without a reason is gone
        // after about one.
        Run(1.5f);
        Assert.Equal(0f, _dialog.Canvas.Alpha);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => { }));
        Assert.Equal("Saving.", _dialog.Label.Text);
        // Wrapping has to be off again, or the error's layout would carry over into the next save.
        Assert.False(_dialog.Label.Wrap);
    }

    /// <summary>
    /// The ranges are seconds from the hide message to its callback. An error takes about 1 s, of
    /// which the first 0.5 s is the hold.
    /// </summary>
    [Theory]
    [InlineData(SavingLoadingDialogResults.SUCCESS, 0.08, 0.14)]
    [InlineData(SavingLoadingDialogResults.ERROR, 0.96, 1.05)]
    public void HideEndsWithTheResultAndCallsBackWhenGone(SavingLoadingDialogResults result, double min, double max)
    {
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => Mark("up")));
        Run(0.6f);
        double start = Time.RealTimeSinceStart;
        Message.BroadCast(new HideSavedLoadedDialogMessage(result, () => Mark("gone")));
        if (result == SavingLoadingDialogResults.ERROR)
        {
            Assert.Equal("      Error!", _dialog.Label.Text);
            Assert.True(_dialog.ErrorIcon.ActiveSelf);
            Run(0.45f);
            Assert.Equal(1f, _dialog.Canvas.Alpha); // the error holds for 0.5 s before fading
        }
        Run(1.2f);
        Assert.Equal(new[] { "up", "gone" }, _calls.Select(c => c.What));
        Assert.InRange(_calls[1].At - start, min, max);
        Assert.Equal(0f, _dialog.Canvas.Alpha);
        Assert.False(_dialog.IsShown);
    }

    [Fact]
    public void ShowWhileUpAndHideWhileHiddenStillAnswer()
    {
        // Nothing is on screen to fade, so the callback must come within the broadcast; a sender
        // waiting for it would otherwise be stuck.
        Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () => Mark("gone without show")));
        Assert.Single(_calls);

        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => Mark("first up")));
        Run(0.6f);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => Mark("second up")));
        Run(0.4f);
        Assert.Equal(new[] { "gone without show", "first up", "second up" }, _calls.Select(c => c.What));
    }

    /// <summary>
    /// Both times fall inside the fade-out: 0.05 s of a success that ends near 0.1 s, and 0.7 s of
    /// an error that holds until 0.5 s and ends near 1 s.
    /// </summary>
    [Theory]
    [InlineData(SavingLoadingDialogResults.SUCCESS, 0.05f)]
    [InlineData(SavingLoadingDialogResults.ERROR, 0.7f)]
    public void ANewShowDuringTheFadeOutStillAnswersTheHide(SavingLoadingDialogResults result, float into)
    {
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => { }));
        Run(0.6f);
        Message.BroadCast(new HideSavedLoadedDialogMessage(result, () => Mark("gone")));
        Run(into);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () => Mark("up again")));
        Run(1.5f);
        // The interrupted hide is answered once, and before the new show reports that it is up.
        Assert.Equal(new[] { "gone", "up again" }, _calls.Select(c => c.What));
        Assert.Equal(1f, _dialog.Canvas.Alpha);

        // Two hides in a row: each sender is answered once.
        Message.BroadCast(new HideSavedLoadedDialogMessage(result, () => Mark("first hide")));
        // One frame later the first hide is still under way, so the second has to take over from
        // it.
        Step();
        Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () => Mark("second hide")));
        Run(1.5f);
        Assert.Equal(new[] { "gone", "up again", "first hide", "second hide" }, _calls.Select(c => c.What));
    }

    [Fact]
    public void ANewShowCancelsTheEndOfAnEarlierError()
    {
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => { }));
        Run(0.6f);
        Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () => Mark("error gone")));
        // 0.2 s is within the error's hold, before its fade has begun, a case the test above does
        // not reach.
        Run(0.2f);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => Mark("up again")));
        // Runs past the moment when the old error would have ended, so full alpha afterwards shows
        // that its ending was cancelled.
        Run(1.5f);
        // The error's sender is answered when the new show takes the dialog over.
        Assert.Equal(new[] { "error gone", "up again" }, _calls.Select(c => c.What));
        Assert.Equal(1f, _dialog.Canvas.Alpha);
        Assert.False(_dialog.ErrorIcon.ActiveSelf);
        Assert.StartsWith("Saving", _dialog.Label.Text);
    }
}
