namespace Zeph.Game.Frontend;

/// <summary>One subtitle line of a movie: the text key shown from <paramref name="Start"/> to <paramref name="End"/> seconds of the clip.</summary>
public sealed record MovieSubtitle(string ClipName, double Start, double End, string Key);
