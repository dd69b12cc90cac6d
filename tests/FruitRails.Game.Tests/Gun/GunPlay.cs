using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Gun;

/// <summary>The real play scene on a one-level fixture whose gun is given; helpers to press and to find bullets.</summary>
internal sealed class GunPlay : IDisposable
{
    /// <summary>A spline of the scene that a travelling gun can name: a line from (−5, −3) to (5, −3).</summary>
    public const string GunPath = "_CS_GUN_test_ref_";

    private GunPlay(PlayHost play) => Play = play;

    public PlayHost Play { get; }

    public MainController Controller => Play.Controller;

    public GameObject GunObject => Play.Host.Require(ConstDef.NAME_GB_GUN);

    public GunForShot Gun => GunObject.GetComponent<GunForShot>()!;

    /// <summary>A level with this gun and no rails; the scene may get more parts. Starts stepping until the level plays.</summary>
    public static GunPlay Start(GunInfo gun, int bullets = 20, int timeLeft = 0, Action<PlaySceneContext>? part = null,
        Action<LevelInfoDes>? level = null)
    {
        LevelInfoDes record = PlayHost.LineLevel(goalScore: 100, bullets: bullets, timeLeft: timeLeft);
        record.mGunInfo = gun;
        level?.Invoke(record);
        var play = new PlayHost(LevelFixtures.List(record), part: scene =>
        {
            scene.AddRailTemplate(GunPath, [new(-5f, -3f), new(0f, -3f), new(5f, -3f)], closed: false);
            part?.Invoke(scene);
        });
        play.Playing();
        return new GunPlay(play);
    }

    public static GunInfo Standing(string position = "0_-4", string? rotation = null) =>
        new() { mPositionInfo = position, mRotationInfo = rotation, mMotionType = EGunMotionType.EAutoShot };

    /// <summary>Presses the pointer at a world point and runs that one frame; the pointer stays down.</summary>
    public void PressWorld(Vector2 world)
    {
        Play.Host.Press(Play.Runtime.Camera.WorldToScreen(world));
        Play.Step();
    }

    public void Release()
    {
        Play.Host.Release(Play.Runtime.Pointer.Position);
        Play.Step();
    }

    /// <summary>A full click at a world point (press frame, release frame).</summary>
    public void ClickWorld(Vector2 world)
    {
        PressWorld(world);
        Release();
    }

    /// <summary>Live bullets in the scene.</summary>
    public IReadOnlyList<GameObject> Bullets() =>
        [.. Play.Runtime.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == ConstDef.TAG_CLONE_BULLET)];

    public void Dispose() => Play.Dispose();
}

/// <summary>A small fixed target a bullet takes for a fruit (it stops there); counts the bullets that touched it.</summary>
internal sealed class BulletCatcher : Component, IShotTarget
{
    public int Contacts { get; private set; }

    public int CategoryId => 1;

    public bool IsBroken => false;

    public void OnBulletContact(GameObject bullet, bool breaks)
    {
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag == ConstDef.TAG_CLONE_BULLET)
        {
            Contacts++;
        }
    }

    /// <summary>A fruit-named object of <paramref name="radius"/> at <paramref name="at"/>, that a bullet meets.</summary>
    public static BulletCatcher Place(PlayHost play, Vector2 at, float radius)
    {
        GameObject target = play.Runtime.CreateObject(ConstDef.TAG_CLONE_FRUIT_H + "target");
        target.Layer = ConstDef.LAYER_FRUIT_H;
        target.Transform.Position = new Vector3(at, 0f);
        target.AddComponent<CircleCollider2D>().Radius = radius;
        Rigidbody2D body = target.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.FreezePosition = true;
        body.SleepMode = SleepMode.NeverSleep;
        return target.AddComponent<BulletCatcher>();
    }
}
