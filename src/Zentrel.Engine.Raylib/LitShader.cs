/*
 * Compiles the lit program and pushes values into its uniforms. The constructor looks the
 * locations up once; after that SetFrame passes the light and the eye position, and SetMaterial
 * the surface values. Uniforms keep their values until set again, so SetFrame need not be repeated
 * for every material. The instance owns the shader until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine.Raylib;

/// <summary>The lit shader program (single or instanced) with its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    private readonly int lightDir, lightColor, ambientColor, viewPos, lit, gloss, specular, rimColor, rimPower, emission, inflate;

    public unsafe LitShader(bool instanced)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(instanced ? LitShaderSource.VertexInstanced : LitShaderSource.Vertex, LitShaderSource.Fragment);
        // raylib hands back its default shader when a program fails to compile or link, so testing
        // for a zero id alone would miss the failure.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile (see the log above).");
        }
        // Locs is a pointer, so these writes reach the table raylib reads when drawing, even
        // though Shader is returned by value.
        if (instanced)
        {
            // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        else
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib_cs.Raylib.GetShaderLocation(Shader, "matNormal");
        }
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambientColor = Loc("ambientColor");
        viewPos = Loc("viewPos");
        lit = Loc("lit");
        gloss = Loc("gloss");
        specular = Loc("specularStrength");
        rimColor = Loc("rimColor");
        rimPower = Loc("rimPower");
        emission = Loc("emission");
        inflate = Loc("inflate");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Gives -1 for a name that is not an active uniform; the Set overloads skip such a location.
    /// </summary>
    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 lightDirection, Vector3 light, Vector3 ambient, Vector3 eye)
    {
        Set(lightDir, lightDirection);
        Set(lightColor, light);
        Set(ambientColor, ambient);
        Set(viewPos, eye);
    }

    public void SetMaterial(Rendering.Material m, float inflateBy)
    {
        Set(lit, m.Lit ? 1f : 0f);
        Set(gloss, m.Glossiness);
        Set(specular, m.Specular);
        var r = m.RimColor;
        Set(rimColor, new Vector4(r.R, r.G, r.B, r.A));
        // The floor keeps the exponent above zero; with zero the shader's pow would spread the rim
        // over the whole surface.
        Set(rimPower, MathF.Max(0.1f, m.RimPower));
        var e = m.Emission;
        // Alpha acts as strength: colour (1, 0.5, 0) with alpha 0.5 is sent as (0.5, 0.25, 0).
        Set(emission, new Vector3(e.R, e.G, e.B) * e.A);
        Set(inflate, inflateBy);
    }

    private void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    private void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}
