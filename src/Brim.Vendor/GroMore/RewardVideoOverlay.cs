/*
 * Runs one rewarded video from opening to closing. ABURewardVideoAd marks a video as showing and
 * calls Open, which builds the object tree and posts the show report. Update then advances the
 * clock until Reward confirms the reward and swaps the buttons, while Skip and Close end the
 * screen. Ending it in any of these ways, or by destroying it, must hand the showing mark back
 * through ABURewardVideoAd.Closed, or each later show would be refused as already showing.
 */
using System.Numerics;
using Brim.Engine;

namespace Brim.Vendor.GroMore;

/// <summary>
/// The "video" of a rewarded ad: a screen over the whole window with a countdown. During the countdown the player
/// may skip (no reward); when it ends the video is complete, the reward is confirmed, and a close button takes
/// the place of the skip button. The bar at the bottom is the ad's call to action. Every report goes through the
/// SDK's own thread, in the order a real SDK makes them.
/// </summary>
internal sealed class RewardVideoOverlay : ScriptComponent
{
    public const string ObjectName = "GroMore Reward Video";

    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.06f);
    private static readonly Color Picture = new(0.13f, 0.19f, 0.33f);
    private static readonly Color Track = new(0.25f, 0.25f, 0.28f);
    private static readonly Color Progress = new(0.98f, 0.75f, 0.18f);
    private static readonly Color ButtonFace = new(0f, 0f, 0f, 0.55f);
    private static readonly Color BarFace = new(0.2f, 0.55f, 0.95f);

    private ABURewardVideoAd _ad = null!;
    private ABURewardAdInteractionCallback _callback = null!;
    private float _duration;
    private float _elapsed;
    /// <summary>
    /// Starts at -1, a value no countdown reaches, so the first ShowCountdown writes its text even
    /// for a video of 0 seconds.
    /// </summary>
    private int _secondsShown = -1;
    private bool _rewarded;
    /// <summary>
    /// Set once by Close. It makes a second click harmless and tells OnDestroy that the showing
    /// mark was already given back; giving it back twice could release the mark of a video opened
    /// in between.
    /// </summary>
    private bool _closed;
    private Text _countdown = null!;
    private Image _progress = null!;

    /// <summary>The overlay on screen, if any.</summary>
    internal static RewardVideoOverlay? Current { get; private set; }

    internal Button SkipButton { get; private set; } = null!;
    internal Button CloseButton { get; private set; } = null!;
    internal Button BarButton { get; private set; } = null!;

    public static RewardVideoOverlay Open(ABURewardVideoAd ad, ABURewardAdInteractionCallback callback, double seconds)
    {
        var root = new SceneObject(ObjectName, typeof(RectTransform));
        // A scene change during the video would otherwise take the overlay away before the player
        // could close it.
        EngineObject.KeepAcrossSceneLoads(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        root.AddComponent<GraphicRaycaster>();
        var overlay = root.AddComponent<RewardVideoOverlay>();
        overlay._ad = ad;
        overlay._callback = callback;
        overlay._duration = (float)seconds;
        // Build reads the ad's code id and the duration, so the fields above must be filled first.
        overlay.Build();
        Current = overlay;
        // Posted last: if building throws, no show is reported and the caller can put the ad back
        // in the cache.
        SdkThread.Post(callback.OnAdShow);
        return overlay;
    }

    protected override void Update()
    {
        if (_closed) return;
        // Unscaled time keeps the countdown running whatever the game's time scale is.
        _elapsed += Time.UnscaledDeltaTime;
        // A quarter through, 1.25 of 5 seconds, gives 0.25. A duration of 0 counts as full, which
        // avoids dividing 0 by 0.
        _progress.FillAmount = _duration > 0 ? Math.Min(1f, _elapsed / _duration) : 1f;
        if (_rewarded) return;
        if (_elapsed >= _duration)
        {
            Reward();
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        // Rounded up, so 4.7 seconds left reads 5 and 0.8 reads 1; the text changes once a second
        // rather than every frame.
        var seconds = (int)MathF.Ceiling(_duration - _elapsed);
        if (seconds == _secondsShown) return;
        _secondsShown = seconds;
        _countdown.Value = $"{seconds} 秒后可领取奖励";
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this overlay, as a newer one may have taken its
        // place.
        if (ReferenceEquals(Current, this)) Current = null;
        // Gone without a close (the application ends): the next video may be shown all the same.
        if (!_closed) ABURewardVideoAd.Closed();
    }

    private void Reward()
    {
        _rewarded = true;
        // Made once, here, so the trade id is settled before the callback runs on the other
        // thread.
        var reward = _ad.Reward();
        // Both are posted without delay and run in posting order: completion first, then the
        // reward.
        SdkThread.Post(_callback.OnVideoComplete);
        SdkThread.Post(() => _callback.OnRewardVerify(true, reward));
        _countdown.Value = "奖励已发放";
        SkipButton.SceneObject.SetActive(false);
        CloseButton.SceneObject.SetActive(true);
    }

    private void Skip()
    {
        // Once the reward is granted, a late click must not report the video as skipped.
        if (_rewarded || _closed) return;
        SdkThread.Post(_callback.OnSkippedVideo);
        Close();
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        // Released before the close report is posted, so a game that shows its next video from
        // OnAdClose is not turned away as busy.
        ABURewardVideoAd.Closed();
        SdkThread.Post(_callback.OnAdClose);
        Destroy(SceneObject);
    }

    private void Build()
    {
        var root = Transform;
        Fill(Stretch(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Backdrop);
        var picture = Stretch(root, "Picture", new Vector2(0, 0.2f), new Vector2(1, 0.8f), Vector2.Zero, Vector2.Zero);
        Fill(picture, Picture);
        Label(Stretch(picture, "Title", new Vector2(0, 0.5f), new Vector2(1, 0.75f), Vector2.Zero, Vector2.Zero), "激励视频", 44);
        Label(Stretch(picture, "Unit", new Vector2(0, 0.3f), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero),
            $"广告位 {_ad.Slot.CodeId}（测试广告）", 22);

        _countdown = Label(Stretch(root, "Countdown", new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(24, -84), new Vector2(0, -24)), "", 26);
        _countdown.Alignment = TextAnchor.MiddleLeft;
        // Shown from the first drawn frame, which may come before the first update.
        ShowCountdown();

        // A strip 8 units high along the picture's lower edge; the progress image fills it and is
        // cut to FillAmount.
        var track = Stretch(root, "Track", new Vector2(0, 0.2f), new Vector2(1, 0.2f), new Vector2(0, 0), new Vector2(0, 8));
        Fill(track, Track);
        _progress = Fill(Stretch(track, "Progress", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Progress);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0;

        // Both anchors sit in the top right corner, so the offsets alone give the size: 140 wide
        // and 60 high, 24 from each edge. Skip and close share it because one of them is active at
        // a time.
        var corner = (Min: new Vector2(1, 1), Max: new Vector2(1, 1), OffsetMin: new Vector2(-164, -84), OffsetMax: new Vector2(-24, -24));
        SkipButton = MakeButton(root, "Skip", corner, "跳过", ButtonFace, Skip);
        CloseButton = MakeButton(root, "Close", corner, "关闭", ButtonFace, Close);
        CloseButton.SceneObject.SetActive(false);
        BarButton = MakeButton(root, "Bar", (new Vector2(0.5f, 0.08f), new Vector2(0.5f, 0.08f), new Vector2(-220, -40), new Vector2(220, 40)),
            "了解详情", BarFace, () => SdkThread.Post(_callback.OnAdVideoBarClick));
    }

    private static Button MakeButton(Transform parent, string name, (Vector2 Min, Vector2 Max, Vector2 OffsetMin, Vector2 OffsetMax) at,
        string caption, Color face, Action onClick)
    {
        var rect = Stretch(parent, name, at.Min, at.Max, at.OffsetMin, at.OffsetMax);
        Fill(rect, face);
        var button = rect.SceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var label = Label(Stretch(rect, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), caption, 28);
        // The caption covers the whole button, so it is taken out of hit testing and clicks reach
        // the face below.
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Anchors are fractions of the parent and offsets are distances from them: anchors 0 to 1 with
    /// zero offsets cover the parent entirely.
    /// </summary>
    private static RectTransform Stretch(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    private static Image Fill(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Text Label(RectTransform rect, string value, int size)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        return text;
    }
}
