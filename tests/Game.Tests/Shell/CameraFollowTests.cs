/*
 * Checks how MtCameraSys brings a camera to its targets, and in which game states it may. Each
 * test gets its own fixture game and a new camera, and Rig connects that camera to a list of
 * targets with an offset. The tests then run frames and compare where the camera ends up.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.shell;

namespace Game.Tests.Shell;

public class CameraFollowTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();
    readonly Camera camera;

    public CameraFollowTests()
    {
        game.Frames(1);
        camera = new SceneObject("Follow Camera").AddComponent<Camera>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Makes one target per x, at height 0 and depth 10. Without any xs the target list is empty.
    /// </summary>
    MtCameraSys Rig(Vector3 offset, params float[] xs)
    {
        var targets = xs.Select((x, i) =>
        {
            var t = new SceneObject("Target " + i).Transform;
            t.Position = new Vector3(x, 0, 10);
            return t;
        }).ToList();
        var rig = new SceneObject("Rig").AddComponent<MtCameraSys>();
        rig.willMoveThis = camera;
        rig.cameraProperties.Add(new CameraPropertiesStateWise(targets, offset));
        return rig;
    }

    [Fact]
    public void One_target_the_camera_converges_on_its_position_plus_the_offset()
    {
        Rig(new Vector3(0, 5, -8), 0f);
        game.Seconds(4f);
        // The target at (0, 0, 10) plus the offset (0, 5, -8) gives (0, 5, 2).
        Assert.True(Vector3.Distance(new Vector3(0, 5, 2), camera.Transform.Position) < 0.01f, camera.Transform.Position.ToString());
    }

    [Fact]
    public void Several_targets_are_framed_by_the_centre_of_their_box_not_their_mean()
    {
        var rig = Rig(Vector3.Zero, -2f, 6f, 5f, 5.5f);
        // The box runs from -2 to 6, so its centre is 2, while the mean would be 14.5 / 4 = 3.625.
        Assert.Equal(2f, rig.GetCenterPoint(rig.cameraProperties[0].targets).X);
        game.Seconds(4f);
        Assert.Equal(2f, camera.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(GameState.Splash, true)]
    [InlineData(GameState.BeforePlay, false)]
    [InlineData(GameState.Play, true)]
    [InlineData(GameState.Closed, true)]
    [InlineData(GameState.Win, false)]
    [InlineData(GameState.Loss, false)]
    public void The_camera_follows_only_while_the_state_allows(GameState state, bool moves)
    {
        var rig = Rig(new Vector3(0, 5, -8), 0f);
        UiManager.Instance.stGame = state;
        Assert.Equal(moves, rig.CanFollow);
        game.Seconds(1f);
        // The camera starts at the origin, away from its goal of (0, 5, 2), so any following shows
        // as a changed position.
        Assert.Equal(moves, camera.Transform.Position != Vector3.Zero);
    }

    [Fact]
    public void A_state_without_targets_leaves_the_camera_still()
    {
        var rig = Rig(new Vector3(0, 5, -8));
        game.Seconds(1f);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Move());   // the framing needs a target
    }
}
