/*
 * Names the interface languages; settings store their numbers, so keep them.
 */
namespace Localization;

public enum LanguageType
{
    ChineseSimplified = 0,
    English = 1,
}
