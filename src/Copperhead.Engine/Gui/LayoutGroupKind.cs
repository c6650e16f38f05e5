/*
 * Tags open layout groups so closing code can recognise root, scroll view and window.
 */
namespace Copperhead.Engine.Gui;

internal enum LayoutGroupKind
{
    Root,
    Area,
    Row,
    Column,
    ScrollView,
    Window,
}
