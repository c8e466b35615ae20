/*
 * Chooses which service environment an AttributionConfig names; an unset value is Sandbox.
 */
namespace Brindle.DadedOdizaz.Services;

public enum AttributionEnvironment { Sandbox = 0, Production = 1 }
