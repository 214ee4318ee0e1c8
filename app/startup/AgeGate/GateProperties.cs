/*
 * Carries the gate's wording and look as one value from AgeGateHandler to the panel and the native
 * gate. As a struct it is copied on assignment, so editing a copy leaves the handler's values
 * unchanged.
 */
using System.Numerics;

namespace Tallowick.AgeGate
{
    /// <summary>Texts, fonts and colours of the parental gate.</summary>
    public struct GateProperties
    {
        public string TitleText;
        public string InstructionText;
        public string FinePrintText;
        public string SupportedFontMedium;
        public string SupportedFontBold;
        public Vector4 TextColor;
        public Vector4 FinePrintColor;
        public Vector4 DashColor;
        public Vector4 GradientTopColor;
        public Vector4 GradientBottomColor;
        public Vector4 BorderColor;
        public bool RemoveInnerBorder;
    }
}
