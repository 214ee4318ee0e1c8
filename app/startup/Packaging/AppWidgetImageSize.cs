/*
 * Widget image sizes, whose lower-case names become the catalogue text.
 */
namespace Tallowick.AppWidget
{
    public enum AppWidgetImageSize { Small = 0, Medium = 1, Large = 2 }
}
