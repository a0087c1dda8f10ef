/*
 * Names the cards by consecutive numbers from 0, followed by two markers that are not cards; saves
 * hold the member names, so renaming a card breaks its link to stored data.
 */
namespace Zeph.Game.Runner;

/// <summary>The 20 collectible cards; the save data stores them by member name.</summary>
public enum ScareCard
{
    NettaBramwell = 0,
    OswinTrask = 1,
    MilesQuenby = 2,
    RalfDunmore = 3,
    EdnaPilcrow = 4,
    GavinStrudwick = 5,
    ArloFenwright = 6,
    MaudeKestrel = 7,
    ReneeVashti = 8,
    VernonPocklin = 9,
    BasilMurtagh = 10,
    TeddyVornholt = 11,
    ClementAshgrove = 12,
    PipHarrowby = 13,
    SilasOrvane = 14,
    DevShandor = 15,
    QuillonTwins = 16,
    NedBrackwater = 17,
    LeoMarchbanks = 18,
    KipTellory = 19,
    COUNT = 20,
    NONE = 21,
}
