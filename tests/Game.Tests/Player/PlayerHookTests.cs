/*
 * Checks what the grappling hook does with the view it is fired along. The theory builds the
 * scene, enters hook mode and aims the camera by hand, then Fire calls OnFireHook and, on a hit,
 * follows the rope to its end. Misses are counted through the static analytics event, which has to
 * be released again afterwards.
 */
using Engine;
using Vesk.Content.Vehicles;
using Vesk.Tests.Creatures;
using Voxels;

namespace Vesk.Tests.Player;

public class PlayerHookTests
{
    [Theory]
    // what the view meets: nothing (the sky), a wall at 3 m (too close), a wall at 10 m
    [InlineData("sky", false, true)]
    [InlineData("wall at 3", false, false)]
    [InlineData("wall at 10", true, false)]
    public void The_hook_fires_along_the_view_and_a_miss_or_a_hit_too_close_cancels_it(string view, bool fires, bool missCounted)
    {
        using var w = new PlayerWorld();
        HookContent.RegisterTemplates();
        var rope = HookContent.Attach(w.player);
        w.player.OnInitGrapplingAction();
        w.Frames(2);

        var eye = w.player.transform.position + new Vector3(0f, 1.6f, 0f);
        if (view.StartsWith("wall", StringComparison.Ordinal))
        {
            int at = int.Parse(view["wall at ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // A wall five blocks wide, five high and one thick, across the +Z axis along which the
            // identity rotation looks.
            for (int x = -2; x <= 2; x++)
                for (int y = 0; y < 5; y++)
                    w.env.VoxelPlace(new Vector3d(x + 0.5, PlayerWorld.Feet + y + 0.5, eye.Z + at + 0.5), FlatCreatureGenerator.Stone);
            w.Frames(3);
        }
        w.player.OnPreHookAction();
        Assert.True(w.player.is_hook_action);
        var cam = w.player.m_Camera!.transform;
        // Aimed after hook mode begins, and no frame runs before the shot, so no camera update can
        // turn the view away.
        cam.position = eye;
        cam.rotation = view == "sky" ? Quat.Euler(-80f, 0f, 0f) : Quaternion.Identity;
        int misses = 0;
        // Only events carrying the value "hook_in_game" count, so other analytics events cannot
        // disturb the number.
        Action<string, IReadOnlyList<KeyValuePair<string, string>>> listen = (_, pairs) => { if (pairs.Any(p => p.Value == "hook_in_game")) misses++; };
        Vesk.Controller.GameFirebase.EventLogged += listen;
        new GameObject("analytics").AddComponent<Vesk.Controller.GameFirebase>();
        Vesk.Controller.GameFirebase.firebaseInitialized = true;
        try
        {
            Fire(w, rope, fires, eye);
        }
        finally
        {
            // The event and the flag are static: left set, they would reach into tests that run
            // later.
            Vesk.Controller.GameFirebase.EventLogged -= listen;
            Vesk.Controller.GameFirebase.firebaseInitialized = false;
        }
        // The wall at 3 m cancels the hook but logs nothing; only the view that meets nothing is
        // reported.
        Assert.Equal(missCounted ? 1 : 0, misses);
    }

    /// <summary>
    /// The return value, forceStop and is_hook_action must agree: a cancelled shot also ends the
    /// mode that OnPreHookAction began.
    /// </summary>
    private static void Fire(PlayerWorld w, Vesk.Character.PlayerCharacterRopeAction rope, bool fires, Vector3 eye)
    {
        Assert.Equal(fires, w.player.OnFireHook());
        Assert.Equal(fires, w.player.forceStop);
        Assert.Equal(fires, w.player.is_hook_action);
        if (fires)
        {
            // The hook animation's event starts the rope.
            Assert.True(w.host.RunUntil(() => rope.InAction, 120));
            w.Run(3f);
            Assert.False(rope.InAction);
            Assert.False(w.player.forceStop);
            // The wall is about 10 m off, so more than 6 m proves the pull without fixing the
            // exact stopping point.
            Assert.True(w.player.transform.position.Z > eye.Z + 6f, $"travelled to {w.player.transform.position}");
        }
    }
}
