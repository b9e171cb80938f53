using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.Desktop;

/// <summary>The diagnostics of a build made for testing: the frame-rate label and the debug panel, kept across scene loads.</summary>
internal static class DiagnosticsOverlay
{
    public const string TemplatePath = "Content/diagnostics.template.json";

    /// <summary>Builds the panel from its template, adds the frame-rate label and binds the panel's button.</summary>
    /// <exception cref="TemplateException">The template is not valid.</exception>
    /// <exception cref="IOException">The template cannot be read.</exception>
    public static SceneObject Install(World world, string templatePath)
    {
        var doc = TemplateDocument.Parse(File.ReadAllText(templatePath), Path.GetFileName(templatePath));
        var root = TemplateInstantiator.Instantiate(doc, registry: DesktopScene.RegisterComponents(ComponentRegistry.Default), world: world);
        world.KeepAcrossSceneLoads(root);
        root.AddComponent<show_fps>();
        var debug = root.GetComponent<GameDebug>() ?? throw new TemplateException($"{templatePath}: the root has no GameDebug");
        debug.gameObjects = world.ActiveScene.Roots.ToArray();
        var button = root.Find("Panel/PlusFive")?.GetComponent<Button>() ?? throw new TemplateException($"{templatePath}: no Panel/PlusFive button");
        button.OnClick.AddListener(debug.OnButtonClick);
        Log.Info("GameShell.Desktop: diagnostics on (frame rate and debug panel)");
        return root;
    }
}
