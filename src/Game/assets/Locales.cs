using Zeph.Engine.Native;

namespace Zeph.Game.Assets;

/// <summary>The language codes used as bundle tags.</summary>
public static class Locales
{
    public enum Code
    {
        en_us = 1033,
        fr_ca = 3084,
        fr_fr = 1036,
        es_es = 3082,
    }

    /// <summary>Spanish and French have their own code; every other language is en_us.</summary>
    public static Code FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Spanish => Code.es_es,
        SystemLanguage.French => Code.fr_fr,
        _ => Code.en_us,
    };
}
