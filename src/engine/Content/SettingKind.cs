/*
 * Tags a setting's type; declaration order sets the saved section order.
 */
namespace Quellmarch.Engine.Content;

internal enum SettingKind
{
    Int,
    Float,
    String,
}
