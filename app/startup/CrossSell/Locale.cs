/*
 * Lists the locales pictures can be chosen by; DeviceDetails answers _en on each call.
 */
namespace TWBookshelf
{
    public enum Locale
    {
        InvalidLocale = 0, DefaultLocale = 1, _ar = 2, _cy = 3, _da = 4, _de = 5, _en = 6, _es = 7, _fr = 8, _it = 9,
        _ja = 10, _ko = 11, _pt = 12, _ru = 13, _tr = 14, _zh = 15,
    }
}
