using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Pools;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// The flying-coins effect: coins burst from a source rectangle into a cloud around it, hang for a moment,
/// then fly into a target rectangle, which pulses as each one lands. The first arrival calls back once
/// (that is where a reward is paid). Coins come from a pool per cloud and every tween runs in real time, so
/// the effect plays under a pause popup too.
/// </summary>
[StaticUnload]
public sealed class FloatingCloud : Component
{
    private static PagesState State => GameContext.Current.Pages;

    public const string OBJECT_NAME = "[FLOATING CLOUD]";
    public const int SORTING_ORDER = 900;
    public const float COIN_SIZE = 96f;
    public const string DEFAULT_COIN_TEMPLATE = "FloatingCloudCoin";
    private const string POOL_PREFIX = "[FloatingCloud] ";

    private static Dictionary<int, RegisteredCloud> clouds => State.clouds;
    private static List<FloatingCloudAnimation> activeAnimations => State.activeAnimations;
    private static Dictionary<Transform, TweenCase> pulses => State.pulses;
    private static FloatingCloud? active { get => State.active; set => State.active = value; }

    private Canvas? canvas;

    /// <summary>Designer clouds, registered by name at <see cref="Init"/>.</summary>
    public List<FloatingCloudSettings> FloatingCloudCases { get; } = new();

    public static IReadOnlyList<FloatingCloudAnimation> ActiveAnimations => activeAnimations;

    public static FloatingCloud Create(Transform parent)
    {
        var obj = UiFactory.PageObject(parent, OBJECT_NAME, SORTING_ORDER);
        var group = obj.GetComponent<CanvasGroup>()!;
        group.BlocksRaycasts = false;
        return obj.AddComponent<FloatingCloud>();
    }

    public static int NameHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var ch in name) hash = (hash ^ ch) * 16777619;
            return hash;
        }
    }

    /// <summary>Registers the designer clouds (the game adds one per currency that asks for one to <see cref="FloatingCloudCases"/>).</summary>
    public void Init()
    {
        active = this;
        EngineHost.Current.Templates.Register(DEFAULT_COIN_TEMPLATE, BuildDefaultCoinInto);
        canvas = GetComponent<Canvas>();
        foreach (var settings in FloatingCloudCases) Register(settings);
    }

    private void Register(FloatingCloudSettings settings)
    {
        var hash = NameHash(settings.name);
        if (clouds.TryGetValue(hash, out var previous)) previous.Release();
        clouds[hash] = new RegisteredCloud(settings);
    }

    public static bool HasCloud(string key) => clouds.ContainsKey(NameHash(key));

    /// <summary>
    /// Flies <paramref name="elementsAmount"/> coins of the named cloud from one rectangle to another. Without
    /// the cloud, or with nothing to fly, the callback runs at once so that whatever it pays is not lost.
    /// </summary>
    public static void SpawnCurrency(string key, RectTransform from, RectTransform to, int elementsAmount, string text, SimpleCallback? onCurrencyHittedTarget = null)
    {
        if (active == null || active.IsDestroyed || !clouds.TryGetValue(NameHash(key), out var cloud))
        {
            Log.Error($"[FloatingCloud]: Cloud '{key}' is not registered.");
            onCurrencyHittedTarget?.Invoke();
            return;
        }
        if (elementsAmount <= 0)
        {
            onCurrencyHittedTarget?.Invoke();
            return;
        }
        active.Spawn(cloud, from, to, elementsAmount, text, onCurrencyHittedTarget);
    }

    private void Spawn(RegisteredCloud cloud, RectTransform from, RectTransform to, int amount, string text, SimpleCallback? onHit)
    {
        UISounds.Play(cloud.Settings.appearAudioClip);
        var animation = new FloatingCloudAnimation(to, amount, onHit);
        activeAnimations.Add(animation);
        var source = ToCanvas(from);
        if (!string.IsNullOrEmpty(text)) FloatText(source, text);
        for (var i = 0; i < amount; i++)
        {
            var coin = cloud.Take(this);
            coin.SceneObject.Transform.SetAsLastSibling();
            coin.Rect.AnchoredPosition = source;
            coin.Transform.LocalScale = Vector3.One;
            coin.Group.Alpha = 0f;
            coin.SceneObject.SetActive(true);
            animation.Cases.Add(coin.Group.DOFade(1f, 0.2f, unscaledTime: true));
            var scatter = source + RandomInsideCircle() * cloud.Settings.cloudRadius;
            var spread = 0.6f + Random.Shared.NextSingle() * 0.2f;
            animation.Cases.Add(coin.Rect.DOAnchoredPosition(scatter, spread, unscaledTime: true).SetEasing(Ease.Type.CubicOut)
                .OnComplete(() => animation.Cases.Add(Tween.DelayedCall(0.1f, () => Fly(cloud, coin, animation), unscaledTime: true))));
        }
    }

    private void Fly(RegisteredCloud cloud, PooledCoin coin, FloatingCloudAnimation animation)
    {
        var target = animation.Target.IsDestroyed ? coin.Rect.AnchoredPosition : ToCanvas(animation.Target);
        animation.Cases.Add(coin.Transform.DOScale(0.3f, 0.5f, unscaledTime: true).SetEasing(Ease.Type.ExpoIn));
        animation.Cases.Add(coin.Rect.DOAnchoredPosition(target, 0.5f, unscaledTime: true).SetEasing(Ease.Type.SineIn)
            .OnComplete(() => Arrive(cloud, coin, animation)));
    }

    private static void Arrive(RegisteredCloud cloud, PooledCoin coin, FloatingCloudAnimation animation)
    {
        animation.ArrivedCount++;
        if (animation.ArrivedCount == 1) animation.OnFirstArrival?.Invoke();
        UISounds.Play(cloud.Settings.collectAudioClip);
        if (!animation.Target.IsDestroyed) Pulse(animation.Target.Transform);
        cloud.Return(coin);
        if (animation.ArrivedCount >= animation.ElementsAmount) activeAnimations.Remove(animation);
    }

    /// <summary>Scale 1 → 1.2 in 0.15 s, back to 1 in 0.1 s; a pulse less than 80 % done keeps running.</summary>
    private static void Pulse(Transform target)
    {
        if (pulses.TryGetValue(target, out var running) && running.IsActive && running.State < 0.8f) return;
        running.KillActive();
        var pulse = Tween.DoFloat(0f, 1f, 0.25f, p =>
        {
            var s = p < 0.6f ? 1f + 0.2f * (p / 0.6f) : 1.2f - 0.2f * ((p - 0.6f) / 0.4f);
            target.LocalScale = new Vector3(s, s, 1f);
        }, unscaledTime: true);
        pulses[target] = pulse;
    }

    private void FloatText(Vector2 at, string text)
    {
        var label = UiFactory.Title(SceneObject, "Floating Text", text, 72f);
        label.RectTransform.PlaceAt(Vector2.Zero, at, new Vector2(400f, 100f));
        label.DOAnchoredPosition(at + new Vector2(0f, 140f), 0.8f, unscaledTime: true).SetEasing(Ease.Type.QuadOut);
        label.DOFade(0f, 0.3f, 0.5f, unscaledTime: true).OnComplete(() => SceneObject.Destroy(label.SceneObject));
    }

    /// <summary>The centre of a rectangle in this cloud's canvas units (origin bottom-left).</summary>
    private Vector2 ToCanvas(RectTransform rect)
    {
        var k = canvas != null ? canvas.ScaleFactor : 1f;
        return rect.ScreenRect.Center / (k > 0f ? k : 1f);
    }

    private static Vector2 RandomInsideCircle()
    {
        var angle = Random.Shared.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(Random.Shared.NextSingle());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
    }

    /// <summary>Stops every running flight and forgets the clouds (the scene is going).</summary>
    public static void Clear()
    {
        foreach (var animation in activeAnimations)
            foreach (var c in animation.Cases) c.KillActive();
        activeAnimations.Clear();
        foreach (var pulse in pulses.Values) pulse.KillActive();
        pulses.Clear();
        foreach (var cloud in clouds.Values) cloud.Release();
        clouds.Clear();
        active = null;
    }

    protected override void OnDestroy()
    {
        if (active == this) Clear();
    }

    public static void UnloadStatic() => Clear();

    /// <summary>A registered cloud and the pool of its coins (built from its template, or the default coin).</summary>
    internal sealed class RegisteredCloud(FloatingCloudSettings settings)
    {
        private Pool? pool;

        public FloatingCloudSettings Settings { get; } = settings;

        public PooledCoin Take(FloatingCloud owner)
        {
            if (pool == null)
            {
                var template = !string.IsNullOrEmpty(Settings.prefab) && EngineHost.Current.Templates.Contains(Settings.prefab) ? Settings.prefab : DEFAULT_COIN_TEMPLATE;
                pool = new Pool(template, POOL_PREFIX + Settings.name, owner.Transform);
                pool.Init();
            }
            var obj = pool.GetPooledObject() ?? BuildDefaultCoin(owner.SceneObject);
            var rect = UiFactory.RectOf(obj);
            rect.PlaceAt(Vector2.Zero, Vector2.Zero, new Vector2(COIN_SIZE, COIN_SIZE));
            var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            return new PooledCoin(obj, rect, group);
        }

        public void Return(PooledCoin coin)
        {
            if (!coin.SceneObject.IsDestroyed) coin.SceneObject.SetActive(false);
        }

        public void Release()
        {
            if (pool != null) PoolManager.DestroyPool(pool);
            pool = null;
        }
    }

    /// <summary>The default coin: the shared gold coin icon filling the coin's rectangle.</summary>
    private static SceneObject BuildDefaultCoin(SceneObject parent)
    {
        var obj = UiFactory.Child(parent, "Coin");
        BuildDefaultCoinInto(obj);
        return obj;
    }

    private static void BuildDefaultCoinInto(SceneObject obj)
    {
        UiFactory.RectOf(obj).SizeDelta = new Vector2(COIN_SIZE, COIN_SIZE);
        var icon = UiFactory.CoinIcon(obj, "Icon", COIN_SIZE);
        UiFactory.RectOf(icon).Stretch();
        obj.AddComponent<CanvasGroup>().BlocksRaycasts = false;
    }

    internal sealed record PooledCoin(SceneObject SceneObject, RectTransform Rect, CanvasGroup Group)
    {
        public Transform Transform => SceneObject.Transform;
    }
}

/// <summary>One running burst of coins towards one target.</summary>
public sealed class FloatingCloudAnimation
{
    internal FloatingCloudAnimation(RectTransform target, int elementsAmount, SimpleCallback? onFirstArrival)
    {
        Target = target;
        ElementsAmount = elementsAmount;
        OnFirstArrival = onFirstArrival;
    }

    public RectTransform Target { get; }
    public int ElementsAmount { get; }
    public int ArrivedCount { get; internal set; }
    internal SimpleCallback? OnFirstArrival { get; }
    internal List<TweenCase> Cases { get; } = new();
}
