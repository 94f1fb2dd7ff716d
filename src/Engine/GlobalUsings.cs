// Namespaces follow folders; every folder of the layers below is in scope here.
global using Upright.Engine.Animation;
global using Upright.Engine.Audio;
global using Upright.Engine.Core;
global using Upright.Engine.Logging;
global using Upright.Engine.Particles;
global using Upright.Engine.Physics;
global using Upright.Engine.Reactive;
global using Upright.Engine.Rendering;
global using Upright.Engine.Resources;
global using Upright.Engine.Storage;
global using Upright.Engine.Templates;
global using Upright.Engine.Tweens;
global using Upright.Engine.UI;
