/*
 * Selects which ILayoutElement size LayoutUtility.Get reads while scanning an object's components.
 */
namespace Prismfall.Engine.UI;

public enum LayoutProperty { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }
