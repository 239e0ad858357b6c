/*
 * Remembers a review creative id per ad, under a key joined from five of the ad's fields.
 * AddOrUpdate and GetReviewedCreativeId both go through BuildKey, so a lookup hits when all five
 * values format to the same text. The dictionary and the ring of keys change together under one
 * lock.
 */
using System.Globalization;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>The review creative ids of the last shown ads, oldest inserted evicted first.</summary>
public sealed class MaxReviewCreativeIdCache
{
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);
    private readonly string?[] _keys;
    private int _currentIndex;
    private readonly int _capacity;
    private readonly object _gate = new();

    public MaxReviewCreativeIdCache(int capacity)
    {
        _capacity = Math.Max(1, capacity);
        _keys = new string?[_capacity];
    }

    public int Count { get { lock (_gate) return _cache.Count; } }

    public static string BuildKey(AdInfo adInfo) => string.Format(CultureInfo.CurrentCulture, "{0}_{1}_{2}_{3}_{4}",
        adInfo.AdUnitId, adInfo.NetworkName, adInfo.NetworkPlacement, adInfo.CreativeId, adInfo.Revenue);

    public string? GetReviewedCreativeId(AdInfo? adInfo)
    {
        if (adInfo == null) return null;
        lock (_gate) return _cache.GetValueOrDefault(BuildKey(adInfo));
    }

    public void AddOrUpdate(AdInfo adInfo, string reviewedCreativeId)
    {
        var key = BuildKey(adInfo);
        lock (_gate)
        {
            if (_cache.ContainsKey(key))
            {
                _cache[key] = reviewedCreativeId;
                return;
            }
            // Once the cache is full, the write position holds the oldest key: with capacity 2,
            // adding A, B, C puts C in slot 0 and drops A. Updating an existing key, above, does
            // not renew its age.
            if (_cache.Count >= _capacity && _keys[_currentIndex] is { } old) _cache.Remove(old);
            _cache[key] = reviewedCreativeId;
            _keys[_currentIndex] = key;
            _currentIndex = (_currentIndex + 1) % _capacity;
        }
    }
}
