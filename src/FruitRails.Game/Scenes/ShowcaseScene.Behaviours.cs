/*
 * Drives the moving parts of the showcase through components that each run from their own Update.
 * Wobble and Breaker both size their fruit with Wobble.Pop and both call the shared Break, which
 * hides the sprite but keeps the object, so the component can count down and show the fruit again.
 * Gun turns its barrel and creates Bullet objects, and each bullet moves itself until it leaves
 * the field and is destroyed. Art, Sounds and the other null! properties must be set when a
 * component is created, since Update uses them unchecked.
 */
using System.Numerics;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Categories;
using FruitRails.Game.Play;

namespace FruitRails.Game.Scenes;

public static partial class ShowcaseScene
{
    /// <summary>
    /// Pops in when it appears (0.6 → 1.15 → 1), gives a short rotation shake every 120 frames, and breaks into
    /// fragments and juice when the pointer goes down on it, popping back 0.6 s later.
    /// </summary>
    private sealed class Wobble : Component
    {
        private float _age;
        /// <summary>
        /// Below zero means no shake is running; from 0 to 1 it holds the seconds elapsed in the
        /// current one.
        /// </summary>
        private float _shake = -1f;
        /// <summary>
        /// Seconds until a broken fruit returns; zero or less means it is showing.
        /// </summary>
        private float _hiddenFor;

        public float Delay { get; set; }

        /// <summary>
        /// Scales both the drawing and the tap radius, so the two stay in step.
        /// </summary>
        public float Size { get; set; } = 1f;

        public FruitCategory Category { get; set; } = null!;

        public ArtSet Art { get; set; } = null!;

        public GameSounds Sounds { get; set; } = null!;

        /// <summary>
        /// Equals Pop at time zero, so the first Update causes no jump in size.
        /// </summary>
        public override void Start() => Transform.LocalScale = new Vector3(0.6f * Size, 0.6f * Size, 1f);

        public override void Update()
        {
            float dt = Runtime.Time.DeltaTime;
            SpriteRenderer renderer = GetComponent<SpriteRenderer>()!;
            // Returning early here means a hidden fruit cannot be tapped, and a shake cut short by
            // a break resumes once it is back.
            if (_hiddenFor > 0f)
            {
                _hiddenFor -= dt;
                if (_hiddenFor <= 0f)
                {
                    renderer.Enabled = true;
                    // Starts the pop-in at time zero straight away; resetting to 0 would make the
                    // fruit wait out Delay again.
                    _age = Delay;
                }
                return;
            }
            // At size 1.4 the tap radius is 0.63, less than half the 1.7 between rows, so one
            // press breaks at most one fruit of the grid.
            if (Runtime.Pointer.Pressed && Vector2.Distance(Runtime.ScreenToWorld(Runtime.Pointer.PressPosition),
                new Vector2(Transform.Position.X, Transform.Position.Y)) < 0.45f * Size)
            {
                Break(this, renderer, Category, Art, Sounds, 1);
                _hiddenFor = 0.6f;
                return;
            }
            _age += dt;
            float pop = Pop(_age - Delay) * Size;
            Transform.LocalScale = new Vector3(pop, pop, 1f);
            // The frame count is shared, so all visible fruits start shaking on the same frame.
            if (Runtime.Time.FrameCount % 120 == 0)
            {
                _shake = 0f;
            }
            if (_shake >= 0f)
            {
                _shake += dt;
                float k = MathF.Max(0f, 1f - _shake);
                // Five swings in one second, fading linearly: at 0.05 s the sine is 1 and k is
                // 0.95, giving 4.75 degrees.
                Transform.LocalAngle = 5f * k * MathF.Sin(_shake * MathF.PI * 2f * 5f);
                if (_shake >= 1f)
                {
                    _shake = -1f;
                    Transform.LocalAngle = 0f;
                }
            }
        }

        /// <summary>Scale over the first 0.35 s of life: 0.6, up to 1.15, settling at 1.</summary>
        internal static float Pop(float t)
        {
            // Callers pass age minus delay, so this also covers the negative times before a
            // fruit's turn comes.
            if (t <= 0f)
            {
                return 0.6f;
            }
            if (t < 0.2f)
            {
                // Halfway up, at 0.1 s, this gives 0.6 + 0.275 = 0.875; it meets the next branch
                // at 1.15.
                return 0.6f + (0.55f * (t / 0.2f));
            }
            if (t < 0.35f)
            {
                return 1.15f - (0.15f * ((t - 0.2f) / 0.15f));
            }
            return 1f;
        }
    }

    /// <summary>Sweeps the barrel to and fro and fires a bullet every 0.55 s, with a small recoil.</summary>
    private sealed class Gun : Component
    {
        private float _cooldown = 0.3f;
        private float _recoil;

        public Transform Barrel { get; set; } = null!;

        public ArtSet Art { get; set; } = null!;

        public GameSounds Sounds { get; set; } = null!;

        public override void Update()
        {
            float dt = Runtime.Time.DeltaTime;
            float t = (float)Runtime.Time.Time;
            // Swings between 55 and 125 degrees, one full sweep taking about 5.7 s.
            Barrel.LocalAngle = 90f + (35f * MathF.Sin(t * 1.1f));
            // Recoil falls from 1 to 0 in a sixth of a second, well before the next shot; at 1 the
            // barrel is 8% shorter and 4% thicker.
            _recoil = MathF.Max(0f, _recoil - (dt * 6f));
            Barrel.LocalScale = new Vector3(1f - (0.08f * _recoil), 1f + (0.04f * _recoil), 1f);
            _cooldown -= dt;
            if (_cooldown <= 0f)
            {
                // Adding rather than assigning carries the overshoot over, so the average rate
                // holds: -0.006 becomes 0.544. After a very long frame the value can stay
                // negative, and the next frame fires again.
                _cooldown += 0.55f;
                Fire();
            }
        }

        private void Fire()
        {
            _recoil = 1f;
            // The tip is taken in barrel space, so the shot starts at the muzzle whatever the
            // angle and scale.
            Vector3 muzzle = Barrel.TransformPoint(new Vector3(GunArt.BarrelLength, 0f, 0f));
            Vector3 dir = Barrel.Right;
            GameObject bullet = Runtime.CreateObject("Bullet");
            bullet.Transform.Position = muzzle with { Z = 0f };
            bullet.Transform.Angle = Barrel.Angle;
            bullet.AddComponent(new SpriteRenderer { Sprite = Art["bullet"], SortingOrder = 15 });
            GameObject trail = Runtime.CreateObject("Trail", bullet.Transform);
            trail.Transform.LocalPosition = new Vector3(-0.05f, 0f, 0f);
            trail.AddComponent(new SpriteRenderer { Sprite = Art["bullet_trail"], SortingOrder = 14 });
            bullet.AddComponent(new Bullet { Velocity = new Vector2(dir.X, dir.Y) * 11f, Art = Art });
            GetComponent<AudioSource>()?.PlayOneShot(Sounds.Shot, 0.8f);
        }
    }

    /// <summary>Flies straight; pops in a puff of sparks when it leaves the field.</summary>
    private sealed class Bullet : Component
    {
        public Vector2 Velocity { get; set; }

        public ArtSet Art { get; set; } = null!;

        public override void Update()
        {
            Vector3 p = Transform.Position + (new Vector3(Velocity, 0f) * Runtime.Time.DeltaTime);
            Transform.Position = p;
            // There is no lower limit because the barrel never points below 55 degrees, so Y
            // always grows.
            if (p.Y > 5.1f || MathF.Abs(p.X) > 11.4f)
            {
                ParticleEffect puff = ParticleEffect.SpawnBurst(Runtime, p, Color.FromHex("#FFF2A8"), 8, 0.22f);
                puff.Sprite = Art["particle"];
                puff.Gravity = Vector2.Zero;
                puff.Drag = 3f;
                puff.Additive = true;
                puff.SortingOrder = 16;
                Runtime.Destroy(GameObject);
            }
        }
    }

    /// <summary>Breaks a fruit where it stands: fragments of its sprite, juice in its colour, the break sound.</summary>
    private static void Break(Component fruit, SpriteRenderer renderer, FruitCategory category, ArtSet art, GameSounds sounds, int chain)
    {
        // Adding the category number gives different seeds to different fruits broken in the same
        // frame.
        FragmentExplosion.Spawn(renderer, 3, 3, seed: (int)fruit.Runtime.Time.FrameCount + category.Number);
        SkiaSharp.SKColor c = category.Colour;
        ParticleEffect juice = ParticleEffect.SpawnBurst(fruit.Runtime, fruit.Transform.Position + new Vector3(0f, 0f, -0.1f),
            Color.FromBytes(c.Red, c.Green, c.Blue), 12, 0.3f);
        juice.Sprite = art["juice_drop"];
        juice.SpeedMin = 2.5f;
        juice.SpeedMax = 6f;
        juice.Gravity = new Vector2(0f, -14f);
        // Same hue at zero alpha, so the drops fade out without shifting colour.
        juice.EndColor = juice.StartColor.WithAlpha(0f);
        juice.EndSize = 0.18f;
        juice.SpinMax = 200f;
        juice.SortingOrder = 13;
        // Fruits built without an audio source gain one at their first break and reuse it
        // afterwards.
        AudioSource? audio = fruit.GetComponent<AudioSource>() ?? fruit.GameObject.AddComponent(new AudioSource { PlayOnAwake = false });
        // The chain only picks the ordinary break sound; a bomb ignores it.
        audio.PlayOneShot(category.Effect == FruitEffect.Bomb ? sounds.Bomb : sounds.Break(chain));
        // Only the renderer is switched off, because the calling component must keep updating to
        // bring the fruit back.
        renderer.Enabled = false;
    }

    /// <summary>Breaks its fruit into fragments and juice every 1.8 s, then a new fruit pops in.</summary>
    private sealed class Breaker : Component
    {
        private static readonly FruitCategory[] Categories = [.. FruitCategories.Standard.Where(c => c.Effect == FruitEffect.Score)];
        private float _timer = 1.2f;
        /// <summary>
        /// Index into Categories, not a category number. The scene builder puts fruit 1 on the
        /// renderer, so the first entry has to be that fruit for the first break to match.
        /// </summary>
        private int _next;
        private int _chain;
        private bool _hidden;
        private float _shown;

        public ArtSet Art { get; set; } = null!;

        public GameSounds Sounds { get; set; } = null!;

        public override void Update()
        {
            float dt = Runtime.Time.DeltaTime;
            SpriteRenderer renderer = GetComponent<SpriteRenderer>()!;
            _timer -= dt;
            _shown += dt;
            if (!_hidden)
            {
                float s = Wobble.Pop(_shown) * FruitScale;
                Transform.LocalScale = new Vector3(s, s, 1f);
            }
            if (_timer > 0f)
            {
                return;
            }
            if (_hidden)
            {
                // Moves on only when the next fruit appears, so Break above always gets the
                // category that was on show. The modulo wraps to the first entry after the last.
                _next = (_next + 1) % Categories.Length;
                renderer.Sprite = Art[GameArt.FruitName(Categories[_next].Number)];
                renderer.Enabled = true;
                _hidden = false;
                _shown = 0f;
                // 1.2 s shown plus 0.6 s hidden make up the 1.8 s cycle.
                _timer = 1.2f;
                return;
            }
            // Runs 1, 2, 3, 4, 5 and back to 1, so successive breaks step through the chain
            // sounds.
            _chain = (_chain % 5) + 1;
            Break(this, renderer, Categories[_next], Art, Sounds, _chain);
            _hidden = true;
            _timer = 0.6f;
        }
    }
}
