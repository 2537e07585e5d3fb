/*
 * Empty component whose short name also exists in the Other namespace.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tests.Content.Types;

public sealed class Twin : Component;
