/*
 * Checks camera permission as the engine simulates it: granted at first, changed by Deny and
 * Grant, or settled by a request. The static Permissions calls act on the current context, while
 * Permissions.For gives the service on which a test sets the user's answer. A request is queued
 * and answered by a later frame, or by AnswerPending if the user ignores it.
 */
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;

namespace Vestra.Engine.Tests.Platform;

public class PermissionTests
{
    [Fact]
    public void The_camera_is_granted_by_default_a_setting_denies_it_and_a_later_grant_is_seen_at_once()
    {
        using var host = new HeadlessHost();
        Assert.True(Permissions.IsGranted(Permissions.Camera));

        var service = Permissions.For(host.Context);
        service.Deny(Permissions.Camera);
        Assert.False(Permissions.IsGranted(Permissions.Camera));
        service.Grant(Permissions.Camera);
        Assert.True(Permissions.IsGranted(Permissions.Camera));

        using var other = new HeadlessHost();
        // The new host is current now and starts from the default of its own.
        Assert.True(Permissions.IsGranted(Permissions.Camera));
    }

    /// <summary>
    /// In the last row the permission is already held, so the request reports granted and the
    /// prepared Deny is not applied.
    /// </summary>
    [Theory]
    [InlineData(false, PermissionAnswer.Deny, "denied", false)]
    [InlineData(false, PermissionAnswer.Grant, "granted", true)]
    [InlineData(true, PermissionAnswer.Deny, "granted", true)]
    public void A_request_is_answered_on_the_next_frame(bool grantedBefore, PermissionAnswer answer, string reported, bool grantedAfter)
    {
        using var host = new HeadlessHost();
        var service = Permissions.For(host.Context);
        if (!grantedBefore) service.Deny(Permissions.Camera);
        service.UserAnswer = answer;
        var outcome = new List<string>();
        var callbacks = new PermissionRequestCallbacks();
        callbacks.Granted += p => outcome.Add("granted " + p);
        callbacks.Denied += p => outcome.Add("denied " + p);

        Permissions.Request(Permissions.Camera, callbacks);
        // Request returns before any callback runs; the answer needs a frame.
        Assert.Empty(outcome);
        host.RunFrame(HeadlessHost.DefaultFrameTime);

        Assert.Equal(new[] { $"{reported} {Permissions.Camera}" }, outcome);
        Assert.Equal(grantedAfter, Permissions.IsGranted(Permissions.Camera));
        // The request is recorded in every row, even where the permission was already held.
        Assert.Equal(new[] { Permissions.Camera }, service.Requests);
    }

    [Fact]
    public void An_ignored_request_stays_open_until_the_user_answers()
    {
        using var host = new HeadlessHost();
        var service = Permissions.For(host.Context);
        service.Deny(Permissions.Camera);
        service.UserAnswer = PermissionAnswer.Ignore;
        int granted = 0;
        var callbacks = new PermissionRequestCallbacks();
        callbacks.Granted += _ => granted++;

        Permissions.Request(Permissions.Camera, callbacks);
        // Three frames pass without an answer, so one request stays pending and the camera stays
        // denied.
        host.RunFrames(3);
        Assert.Equal(1, service.PendingCount);
        Assert.False(Permissions.IsGranted(Permissions.Camera));

        // The answer reaches the callback at once, with no further frame.
        service.AnswerPending(grant: true);
        Assert.Equal(1, granted);
        Assert.Equal(0, service.PendingCount);
        Assert.True(Permissions.IsGranted(Permissions.Camera));
    }
}
