/// <summary>Interface language.</summary>
public enum LanguageType : byte
{
    English = 0,
    Chinese = 1,
    /// <summary>
    /// BuiltInContent has no table from here on; LanguageDataBase.Awake replaces a type without an
    /// entry by entry 0's.
    /// </summary>
    Korean = 2,
    Japanese = 3,
    LangA = 4,
    LangB = 5,
    LangC = 6,
    LangD = 7,
    LangE = 8,
    LangF = 9,
    langG = 10,
    langH = 11,
    langI = 12,
    langJ = 13,
    langK = 14,
    langL = 15,
    langM = 16,
    langN = 17,
}
