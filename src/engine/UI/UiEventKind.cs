/*
 * Tells apart the pointer, drag, selection and submit events.
 */
namespace Quellmarch.Engine.UI;

internal enum UiEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
    Select,
    Deselect,
    Submit,
}
