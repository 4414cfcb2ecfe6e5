namespace MemoGrid.Platform.Ads;

/// Where a banner is anchored.
public enum AdPosition { Bottom }
