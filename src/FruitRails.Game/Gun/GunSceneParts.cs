using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;

namespace FruitRails.Game.Gun;

/// <summary>
/// The gun's part of the play scene: the gun template the controller copies as "gun_mesh", its bullet and spark
/// templates, and the play-field object that watches the pointer.
/// </summary>
public sealed class GunSceneParts : PlaySceneParts.IPart
{
    public const string GunTemplatePath = "prefab/gun_for_shot";
    public const string BulletTemplatePath = "prefab/gun_bullet";
    public const string FireStarTemplatePath = "prefab/gun_firestar";

    /// <summary>The muzzle, in the gun's own units (before the level's 0.7): the barrel's tip.</summary>
    public static readonly Vector3 MuzzleLocal = new(0f, 1.0f, 0f);

    /// <summary>The breech, where bullets appear and where the barrel recoils to.</summary>
    public static readonly Vector3 BreechLocal = new(0f, 0.82f, 0f);

    /// <summary>
    /// Bullet speed factor of this gun: 2 × 100 × 0.18 × 0.7 ≈ 25 world units per second, and a bullet leaves the
    /// barrel within its first frame, so the press shows at once.
    /// </summary>
    public const float Mass = 100f;

    public const float BulletRadius = 0.12f;

    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Controller.mGunTemplate = Build(scene.Runtime);
    }

    /// <summary>Registers the gun, bullet and spark templates and adds the pointer watcher; answers the gun template.</summary>
    public static GameObject Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // templates outlive scenes: a second load of the play scene reuses them
        GameObject bullet = Existing(runtime, BulletTemplatePath) ?? BulletTemplate(runtime);
        GameObject star = Existing(runtime, FireStarTemplatePath) ?? FireStarTemplate(runtime);
        GameObject gun = Existing(runtime, GunTemplatePath) ?? GunTemplate(runtime, bullet, star);
        runtime.CreateObject("screen_detect").AddComponent<ScreenDetectUtil>();
        return gun;
    }

    private static GameObject GunTemplate(Runtime runtime, GameObject bullet, GameObject star)
    {
        GameObject gun = runtime.Resources.CreateTemplate(GunTemplatePath, "gun");
        SpriteRenderer turret = gun.AddComponent<SpriteRenderer>();
        turret.Sprite = SpriteOf(runtime, "gun_base", new Vector2(1.2f, 1.2f));
        turret.SortingOrder = 30;
        // the barrel hangs back from the muzzle, so the recoil to the breech pulls it back into the turret
        GameObject tube = runtime.CreateObject("gun_tube", gun.Transform);
        tube.Transform.LocalPosition = MuzzleLocal;
        GameObject barrel = runtime.CreateObject("barrel", tube.Transform);
        barrel.Transform.LocalPosition = new Vector3(0f, -Assets.Art.GunArt.BarrelLength, 0f);
        barrel.Transform.LocalAngle = 90f;
        SpriteRenderer barrelRenderer = barrel.AddComponent<SpriteRenderer>();
        barrelRenderer.Sprite = SpriteOf(runtime, "gun_barrel", new Vector2(Assets.Art.GunArt.BarrelLength, Assets.Art.GunArt.BarrelWidth));
        barrelRenderer.SortingOrder = 29;
        GameObject flash = runtime.CreateObject(GunForShot.MuzzleFlashName, tube.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        flash.SetActive(false);
        SpriteRenderer flashRenderer = flash.AddComponent<SpriteRenderer>();
        flashRenderer.Sprite = SpriteOf(runtime, "gun_flash", new Vector2(Assets.Art.GunArt.FlashSize));
        flashRenderer.Material = new Material("gun_flash", Color.White, additive: true);
        flashRenderer.SortingOrder = 32;
        runtime.CreateObject("bullet_pos1", gun.Transform).Transform.LocalPosition = MuzzleLocal;
        runtime.CreateObject("bullet_pos2", gun.Transform).Transform.LocalPosition = BreechLocal;

        GunForShot shot = gun.AddComponent<GunForShot>();
        shot.mMass = Mass;
        shot.mTemplate_bullet = bullet;
        shot.mTemplate_firestar = star;
        Sprite?[] slogans = [.. Enumerable.Range(1, 10).Select(i => runtime.Resources.LoadSprite("Sprites/UI/slogan_" + i))];
        (shot.mSlogan_1, shot.mSlogan_2, shot.mSlogan_3, shot.mSlogan_4, shot.mSlogan_5) = (slogans[0], slogans[1], slogans[2], slogans[3], slogans[4]);
        (shot.mSlogan_6, shot.mSlogan_7, shot.mSlogan_8, shot.mSlogan_9, shot.mSlogan_10) = (slogans[5], slogans[6], slogans[7], slogans[8], slogans[9]);
        return gun;
    }

    private static GameObject BulletTemplate(Runtime runtime)
    {
        GameObject bullet = runtime.Resources.CreateTemplate(BulletTemplatePath, "bullet");
        bullet.Layer = ConstDef.LAYER_WAPEN;
        bullet.Tag = ConstDef.TAG_CLONE_BULLET;
        // the pictures point along +x; the bullet flies along its own +y like the barrel
        GameObject trail = runtime.CreateObject("trail", bullet.Transform);
        trail.Transform.LocalAngle = 90f;
        SpriteRenderer trailRenderer = trail.AddComponent<SpriteRenderer>();
        trailRenderer.Sprite = SpriteOf(runtime, "bullet_trail", Assets.Art.BulletArt.TrailSize);
        trailRenderer.SortingOrder = 27;
        GameObject pellet = runtime.CreateObject("pellet", bullet.Transform);
        pellet.Transform.LocalAngle = 90f;
        SpriteRenderer pelletRenderer = pellet.AddComponent<SpriteRenderer>();
        pelletRenderer.Sprite = SpriteOf(runtime, "bullet", new Vector2(Assets.Art.BulletArt.PelletSize));
        pelletRenderer.SortingOrder = 28;
        CircleCollider2D collider = bullet.AddComponent<CircleCollider2D>();
        collider.Radius = BulletRadius;
        Rigidbody2D body = bullet.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.SleepMode = SleepMode.NeverSleep;
        body.FreezeRotation = true;
        body.Continuous = true;
        bullet.AddComponent<Bullet>();
        return bullet;
    }

    private static GameObject FireStarTemplate(Runtime runtime)
    {
        GameObject star = runtime.Resources.CreateTemplate(FireStarTemplatePath, "firestar");
        SpriteRenderer renderer = star.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(runtime, "firestar", new Vector2(0.8f, 0.8f));
        renderer.Material = new Material("firestar", Color.White, additive: true);
        renderer.SortingOrder = 40;
        return star;
    }

    private static GameObject? Existing(Runtime runtime, string path) =>
        runtime.Resources.Has(path) ? runtime.Resources.LoadTemplate(path) : null;

    private static Sprite SpriteOf(Runtime runtime, string name, Vector2 size)
    {
        string path = "Sprites/" + name;
        if (runtime.Resources.Has(path) && runtime.Resources.LoadSprite(path) is { } sprite)
        {
            return sprite;
        }
        runtime.Log.Warning($"Gun: the picture '{path}' is missing; a plain shape stands in.");
        return Sprite.Solid(path, size);
    }
}
