/*
 * Keeps one banner or MREC view per ad unit and reports its loads and clicks through the events of
 * its format. CreateAdView builds the view and starts its first load, and a failed load schedules
 * the next. Show and hide only set the wanted flag; the view's own Update decides what is on
 * screen.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Ads;

// Banner and MREC views: created once per unit, loaded, then shown or hidden on request.
public sealed partial class HouseAds
{
    public const float VIEW_REFRESH = 30f;

    readonly Dictionary<string, HouseAdBanner> views = [];

    public void CreateAdView(MaxAdFormat format, string adUnitId, MaxAdViewPosition position)
    {
        if (format is not (MaxAdFormat.Banner or MaxAdFormat.MRec)) throw new ArgumentException("not a view format: " + format, nameof(format));
        // A repeated call keeps the first view, with its position and promotion.
        if (views.ContainsKey(adUnitId)) return;
        var list = HouseAdCreative.All(LevelController.GetUnlockLevel());
        // The count is read before this view is added: with three promotions the first view gets
        // index 2 (the wheel), the second 3 % 3 = 0 (the levels).
        var view = HouseAdBanner.Build(viewCanvas, format, list[(views.Count + 2) % list.Count], position);
        views[adUnitId] = view;
        var info = Info(adUnitId);
        view.onClick = () => events[format].RaiseClicked(adUnitId, info);
        LoadView(format, adUnitId, view);
    }

    /// <summary>Like the SDKs' views, ours refresh on their own: a failed load tries again after <see cref="VIEW_REFRESH"/> seconds.</summary>
    void LoadView(MaxAdFormat format, string adUnitId, HouseAdBanner view)
    {
        var info = Info(adUnitId);
        Load(Key(format, adUnitId), adUnitId,
            () =>
            {
                view.loaded = true;
                events[format].RaiseLoaded(adUnitId, info);
                events[format].RaiseRevenuePaid(adUnitId, info);
            },
            (code, message) =>
            {
                events[format].RaiseLoadFailed(adUnitId, new MaxErrorInfo(code, message));
                // Retries go on while the view lives and end once it is destroyed, for example
                // along with its canvas.
                if (view.IsAlive) Timer.ScheduleRealtime(this, VIEW_REFRESH, () => LoadView(format, adUnitId, view));
            });
    }

    public void SetAdViewBackgroundColor(string adUnitId, Color color)
    {
        if (views.TryGetValue(adUnitId, out var v)) v.background.color = color;
    }

    public void ShowAdView(string adUnitId)
    {
        // A unit without a view is ignored and the request is not remembered, so CreateAdView must
        // come first.
        if (views.TryGetValue(adUnitId, out var v)) v.wanted = true;
    }

    public void HideAdView(string adUnitId)
    {
        if (views.TryGetValue(adUnitId, out var v)) v.wanted = false;
    }

    /// <summary>The view of a unit, for tests and the screenshots.</summary>
    public HouseAdBanner? View(string adUnitId) => views.GetValueOrDefault(adUnitId);

    /// <summary>
    /// Build places its labels at fixed offsets for these sizes: the banner's action label reaches
    /// x = 350 of a half width of 360, so a narrower banner needs new offsets.
    /// </summary>
    internal static Vector2 ViewSize(MaxAdFormat format) => format == MaxAdFormat.Banner ? new Vector2(720, 110) : new Vector2(600, 500);
}
