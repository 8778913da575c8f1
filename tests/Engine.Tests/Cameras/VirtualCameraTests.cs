/*
 * Drives virtual cameras frame by frame through a HeadlessHost and checks where they place
 * themselves and which one the director copies to the real camera. Each test builds its objects
 * with Virtual and, where a real camera matters, RealCamera, then changes a priority, target or
 * flag, steps the host and reads the result. Camera states move during a step, while the warp and
 * force calls act at once. Rigid cameras are compared with exact points and damped ones with
 * ranges.
 */
namespace Engine.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own
    /// host, built before its first game object.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The director sits on the camera's own object, whose transform it moves.
    /// </summary>
    private static (Camera camera, VirtualCameraDirector director) RealCamera()
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        return (camera, go.AddComponent<VirtualCameraDirector>());
    }

    /// <summary>
    /// Without a follow target the camera stays where its own transform is put, and the offset has
    /// no effect. With one, the World binding keeps the offset 3 up and 6 back whichever way the
    /// target faces.
    /// </summary>
    private static VirtualCamera Virtual(string name, int priority, Transform? follow = null, Vector3? damping = null)
    {
        var vc = new GameObject(name).AddComponent<VirtualCamera>();
        vc.priority = priority;
        vc.follow = follow;
        vc.followOffset = new Vector3(0, 3, -6);
        vc.binding = FollowBinding.World;
        vc.followDamping = damping ?? Vector3.Zero;
        return vc;
    }

    [Fact]
    public void The_director_follows_the_highest_priority_enabled_camera_and_leaves_the_camera_alone_without_one()
    {
        var (camera, director) = RealCamera();
        camera.transform.position = new Vector3(7, 7, 7);
        _host.Step();
        Assert.Equal(new Vector3(7, 7, 7), camera.transform.position);

        // With a cut, one step is enough to show the new camera's exact position and lens.
        director.blendStyle = CameraBlendStyle.Cut;
        var low = Virtual("low", 5);
        low.transform.position = new Vector3(1, 0, 0);
        low.lens.fieldOfView = 40f;
        var high = Virtual("high", 20);
        high.transform.position = new Vector3(2, 0, 0);
        high.lens.fieldOfView = 70f;
        _host.Step();
        Assert.Same(high, director.activeVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), camera.transform.position);
        Assert.Equal(70f, camera.fieldOfView);

        high.enabled = false;
        _host.Step();
        Assert.Same(low, director.activeVirtualCamera);
        Assert.Equal(40f, camera.fieldOfView);

        // Equal priority: the one enabled last wins.
        var same = Virtual("same", 5);
        same.transform.position = new Vector3(3, 0, 0);
        _host.Step();
        Assert.Same(same, director.activeVirtualCamera);
        // Only enabled cameras count: low and same, but not high.
        Assert.Equal(2, VirtualCamera.count);

        // Covers both ways out of the running: disabling the component and deactivating its
        // object.
        low.enabled = false;
        same.gameObject.SetActive(false);
        camera.transform.position = new Vector3(9, 9, 9);
        _host.Step();
        Assert.Null(director.activeVirtualCamera);
        Assert.Equal(new Vector3(9, 9, 9), camera.transform.position);
    }

    [Fact]
    public void A_switch_blends_over_the_blend_time_in_real_time()
    {
        var (camera, director) = RealCamera();
        director.blendTime = 0.3f;
        var a = Virtual("a", 10);
        a.transform.position = Vector3.Zero;
        // Makes a the live camera first, so that b's arrival is a switch with something to blend
        // from.
        _host.Step();
        var b = Virtual("b", 20);
        b.transform.position = new Vector3(10, 0, 0);
        // Scaled time now stands still, so the blend can finish only if it runs on unscaled time.
        Time.timeScale = 0f;
        // 0.1 s of a 0.3 s blend. The wide range below holds whatever the easing curve.
        _host.Step(0.1f);
        Assert.True(director.isBlending);
        Assert.InRange(camera.transform.position.X, 0.5f, 9.5f);
        // Brings the total to 0.5 s, past the blend time.
        _host.Steps(4, 0.1f);
        Assert.False(director.isBlending);
        Assert.Equal(10f, camera.transform.position.X, 4);
        // The time scale is static and would carry over into later tests.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Following_reaches_the_offset_point_with_damping_and_rigidly_without()
    {
        var target = new GameObject("target").transform;
        var rigid = Virtual("rigid", 10, target);
        var damped = Virtual("damped", 5, target, new Vector3(1, 1, 1));
        _host.Step();
        Assert.Equal(new Vector3(0, 3, -6), rigid.statePosition);
        // On its first step a damped camera starts at the offset point instead of easing towards
        // it.
        Assert.Equal(new Vector3(0, 3, -6), damped.statePosition);

        target.position = new Vector3(10, 0, 0);
        _host.Step(0.1f);
        Assert.Equal(new Vector3(10, 3, -6), rigid.statePosition);
        // The camera has set off but still trails the target. It is updated although its lower
        // priority keeps it from being the active one.
        Assert.InRange(damped.statePosition.X, 0.1f, 9f);
        _host.RunFor(1.2f, 0.02f);
        // The upper bound sits just above 10, so an overshoot fails too.
        Assert.InRange(damped.statePosition.X, 9.9f, 10.001f);

        // A heading binding keeps the camera behind a target that turns.
        rigid.binding = FollowBinding.TargetHeading;
        // A yaw of 90 degrees turns the offset's -6 on z into -6 on x, so the camera belongs at x
        // = 10 - 6 = 4 and z = 0.
        target.rotation = Quat.Euler(0, 90, 0);
        _host.Step();
        Assert.Equal(4f, rigid.statePosition.X, 3);
        Assert.Equal(0f, rigid.statePosition.Z, 3);
    }

    [Fact]
    public void A_warped_target_moves_the_damping_state_so_the_camera_shows_no_jump()
    {
        var (camera, _) = RealCamera();
        var target = new GameObject("target").transform;
        var vc = Virtual("follow", 10, target, new Vector3(0.5f, 0.5f, 0.5f));
        vc.lookAt = target;
        _host.Step();
        target.position = new Vector3(3, 0, 0);
        _host.Step(0.05f);
        // How far the damped camera trails its target. This must be the same after the warp.
        var lag = vc.statePosition - target.position;

        // An origin shift: the target jumps by minus 1000 m on x, and the camera is told.
        var delta = new Vector3(-1000, 0, 0);
        target.position += delta;
        // Called after the target has moved, and the state shifts by the same delta before any
        // step runs.
        vc.OnTargetObjectWarped(target, delta);
        Assert.Equal(lag.X, (vc.statePosition - target.position).X, 3);
        // So short a step hardly changes the lag by damping, while a state left behind would be
        // about 1000 m off.
        _host.Step(0.0001f);
        Assert.Equal(lag.X, (vc.statePosition - target.position).X, 2);
        Assert.Equal(vc.statePosition, camera.transform.position);

        // Another object's warp does not move this camera.
        var before = vc.statePosition;
        vc.OnTargetObjectWarped(new GameObject("other").transform, delta);
        Assert.Equal(before, vc.statePosition);
    }

    [Fact]
    public void ForceCameraPosition_puts_the_camera_there_and_damping_starts_from_it()
    {
        var target = new GameObject("target").transform;
        var vc = Virtual("follow", 10, target, new Vector3(2, 2, 2));
        _host.Step();
        vc.ForceCameraPosition(new Vector3(50, 3, -6), Quaternion.Identity);
        Assert.Equal(new Vector3(50, 3, -6), vc.transform.position);
        // The offset point is at x = 0. A camera easing from 50 is still above 45 after 0.01 s,
        // while one that ignored the forced position would be near 0.
        _host.Step(0.01f);
        Assert.InRange(vc.statePosition.X, 45f, 50f);
    }

    [Fact]
    public void Stepping_the_cameras_and_their_director_allocates_nothing()
    {
        RealCamera();
        var target = new GameObject("target").transform;
        Virtual("follow", 10, target, new Vector3(1, 1, 1));
        // The steps and the extra LateUpdate get first-use allocations out of the way before
        // counting starts.
        _host.Step();
        _host.Step();
        var system = EngineLoop.GetOrAddSystem<VirtualCameraSystem>();
        system.LateUpdate();
        // Counts this thread only, so work on other threads does not disturb the result.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Keeps the target moving so that following and damping have work to do in each pass.
            target.position += new Vector3(0.1f, 0, 0);
            system.LateUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
