namespace Localization;

/// <summary>Where each language's table lives in the resource store.</summary>
public static class LanguageConstants
{
    public const string CHINESE_SIMPLIFIED_FILE = "Languages/zh_CN";

    public const string ENGLISH_FILE = "Languages/en_US";

    /// <summary>English has its own table; every other value, known or not, reads the Chinese one.</summary>
    public static string GetLanguageFilePath(LanguageType languageType) =>
        languageType == LanguageType.English ? ENGLISH_FILE : CHINESE_SIMPLIFIED_FILE;
}
