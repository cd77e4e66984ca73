/*
 * Holds the text of the console's style sheet and script as constants, together with the list of
 * font files that may be served beside them. ConsoleSite.Asset answers /console/assets/ from these
 * members, and ConsoleSite.Page links the sheet and the script into the pages it frames. The class
 * names, data attributes and element ids used here are written by ConsoleSite and Charts, so a
 * rename has to be made on both sides. The pages' content security policy admits no inline styles
 * or scripts, which is why styling and behaviour have to live here.
 */
namespace Tarot.Server.ReaderConsole;

/// <summary>The console's style sheet, its small script and the fonts it may load (packaged with the content).</summary>
public static class Assets
{
    public static readonly string[] Fonts = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSerif-Regular.ttf", "NotoSerif-Bold.ttf", "NotoSerif-Italic.ttf"];

    /// <summary>
    /// Colours are variables on :root, so most of the palette changes in one place. Classes k1 to
    /// k3 set both fill and background because Charts uses them on SVG bars and the figures page on
    /// legend squares. A reversed card is the same picture turned by 180 degrees through
    /// .pic.reversed, so no second image is needed. The chosen radio option is highlighted through
    /// :has(input:checked), which follows a click without script. Below 1100 pixels the two-column
    /// layouts collapse into one, and below 760 the side menu becomes a row.
    /// </summary>
    public const string Css = """
@font-face { font-family: "Noto Sans"; src: url(NotoSans-Regular.ttf); font-weight: 400; }
@font-face { font-family: "Noto Sans"; src: url(NotoSans-Bold.ttf); font-weight: 700; }
@font-face { font-family: "Noto Serif"; src: url(NotoSerif-Regular.ttf); font-weight: 400; }
@font-face { font-family: "Noto Serif"; src: url(NotoSerif-Bold.ttf); font-weight: 700; }
@font-face { font-family: "Noto Serif"; src: url(NotoSerif-Italic.ttf); font-style: italic; }
:root { --ink: #2b2233; --muted: #7a6f82; --paper: #f6f1ea; --card: #fffdf9; --line: #e6ddd0; --plum: #3b2754; --plum2: #553a78;
  --gold: #b8873b; --gold-soft: #f3e6cc; --ok: #2f7a55; --bad: #b23a3a; }
* { box-sizing: border-box; }
html, body { margin: 0; height: 100%; }
body { font: 15px/1.5 "Noto Sans", system-ui, sans-serif; color: var(--ink); background: var(--paper); }
h1, h2, h3, .brand { font-family: "Noto Serif", Georgia, serif; font-weight: 700; margin: 0 0 .4em; }
h1 { font-size: 26px; } h2 { font-size: 18px; } h3 { font-size: 17px; }
a { color: var(--plum2); }
.muted { color: var(--muted); font-size: 13px; margin: 0; }
.app { display: grid; grid-template-columns: 232px 1fr; min-height: 100vh; }
.side { background: linear-gradient(180deg, #2d1f42, #21172f); color: #eadff5; padding: 22px 14px; display: flex; flex-direction: column; gap: 4px; }
.brand { font-size: 19px; color: #fff; padding: 0 10px 18px; letter-spacing: .2px; }
.brand.big { font-size: 26px; color: var(--plum); padding: 0 0 6px; }
.star { color: var(--gold); }
.nav { color: #d9cce8; text-decoration: none; padding: 9px 12px; border-radius: 9px; display: flex; justify-content: space-between; align-items: center; }
.nav:hover { background: rgba(255,255,255,.06); color: #fff; }
.nav.active { background: rgba(184,135,59,.18); color: #fff; box-shadow: inset 3px 0 0 var(--gold); }
.badge { background: var(--gold); color: #22172e; font-weight: 700; font-size: 12px; border-radius: 10px; padding: 0 8px; min-width: 24px; text-align: center; }
.who-am-i { margin-top: auto; padding: 12px; border-top: 1px solid rgba(255,255,255,.1); display: flex; justify-content: space-between; align-items: center; font-size: 14px; }
.who-am-i form { margin: 0; }
button.link { background: none; border: 0; color: #cdb8e6; padding: 0; cursor: pointer; text-decoration: underline; font: inherit; }
.content { padding: 26px 30px; min-width: 0; }
.split { display: grid; grid-template-columns: 330px 1fr; gap: 24px; align-items: start; }
.list { background: var(--card); border: 1px solid var(--line); border-radius: 14px; padding: 14px; position: sticky; top: 20px; max-height: calc(100vh - 52px); overflow: auto; }
.list-head { display: flex; justify-content: space-between; align-items: baseline; padding: 2px 6px 8px; }
.count { color: var(--muted); font-weight: 700; }
.requests { list-style: none; margin: 0; padding: 0; }
.req { display: grid; grid-template-columns: 1fr auto; gap: 0 8px; padding: 10px 10px; border-radius: 10px; text-decoration: none; color: var(--ink); border: 1px solid transparent; }
.req:hover { background: #faf6ef; }
.req.active { background: var(--gold-soft); border-color: #e5cf9f; }
.who { font-weight: 700; } .when { color: var(--muted); font-size: 12px; }
.what { grid-column: 1 / 3; font-size: 12px; color: var(--plum2); }
.q { grid-column: 1 / 3; font-size: 13px; color: #4c4354; overflow: hidden; text-overflow: ellipsis; white-space: nowrap; }
.more, .empty { color: var(--muted); font-size: 13px; padding: 6px; }
.detail { min-width: 0; }
.req-head { display: flex; justify-content: space-between; gap: 20px; align-items: flex-start; }
.profile { color: var(--muted); margin: 0; }
.meta { display: flex; flex-direction: column; align-items: flex-end; gap: 2px; font-size: 13px; color: var(--muted); text-align: right; }
.meta span:first-child { color: var(--plum); font-weight: 700; font-size: 15px; }
.question { margin: 16px 0 20px; padding: 16px 20px; background: var(--card); border-left: 4px solid var(--gold); border-radius: 0 12px 12px 0;
  font: italic 18px/1.5 "Noto Serif", Georgia, serif; white-space: pre-wrap; overflow-wrap: anywhere; }
.cards { display: grid; grid-template-columns: repeat(auto-fill, minmax(420px, 1fr)); gap: 16px; }
.pos { display: grid; grid-template-columns: 112px 1fr; gap: 14px; background: var(--card); border: 1px solid var(--line); border-radius: 14px; padding: 14px; }
.pic { margin: 0; }
.pic img { width: 100%; display: block; border-radius: 8px; box-shadow: 0 4px 14px rgba(43,34,51,.18); }
.pic.reversed img { transform: rotate(180deg); }
.nopic { aspect-ratio: 7 / 12; border: 1px dashed var(--line); border-radius: 8px; display: grid; place-items: center; text-align: center; font-size: 12px; color: var(--muted); padding: 6px; }
.pos-title { font-family: "Noto Serif", Georgia, serif; font-weight: 700; font-size: 16px; display: flex; gap: 8px; align-items: baseline; }
.num { background: var(--plum); color: #fff; border-radius: 50%; width: 22px; height: 22px; display: inline-grid; place-items: center; font: 700 12px "Noto Sans", sans-serif; flex: none; }
.card-name { color: var(--plum2); font-size: 14px; margin: 2px 0 8px; }
.tag { font-size: 11px; background: #ece6f3; color: var(--plum2); border-radius: 6px; padding: 1px 6px; }
.tag.rev { background: #f6e3e0; color: #8c3a2e; }
textarea, input[type=text], input:not([type]), input[type=password], select { width: 100%; font: inherit; color: var(--ink); background: #fff; border: 1px solid #d8ccbd;
  border-radius: 9px; padding: 8px 10px; }
textarea { resize: vertical; min-height: 96px; }
textarea:focus, input:focus, select:focus { outline: 2px solid rgba(184,135,59,.45); border-color: var(--gold); }
.hint { min-height: 1.2em; margin: 4px 0 0; font-size: 12px; color: var(--muted); }
.hint.bad { color: var(--bad); font-weight: 700; }
textarea.bad, input.bad { border-color: var(--bad); background: #fff7f6; }
.sent-text { margin: 0; white-space: pre-wrap; overflow-wrap: anywhere; }
.actions { display: flex; gap: 10px; align-items: center; justify-content: flex-end; margin-top: 18px; }
.actions .muted { margin-right: auto; }
button, .button { white-space: nowrap; font: 600 14px "Noto Sans", sans-serif; border-radius: 10px; padding: 10px 18px; border: 1px solid #cdbfae; background: #fff; color: var(--ink); cursor: pointer; text-decoration: none; display: inline-block; }
button:hover { background: #faf5ec; }
button.primary { background: var(--plum); border-color: var(--plum); color: #fff; }
button.primary:hover { background: var(--plum2); }
.notice { background: #e7f3ec; color: var(--ok); border-radius: 10px; padding: 10px 14px; margin: 0 0 14px; }
.alert { background: #fbeae8; color: var(--bad); border-radius: 10px; padding: 10px 14px; margin: 0 0 14px; }
.placeholder { text-align: center; color: var(--muted); padding: 80px 0; font-size: 17px; }
.placeholder .star { font-size: 40px; }
.panel { background: var(--card); border: 1px solid var(--line); border-radius: 14px; padding: 20px 22px; margin-bottom: 18px; }
.panel.narrow { max-width: 640px; }
label { display: block; font-size: 13px; color: var(--muted); margin: 12px 0 4px; }
label input, label select, label textarea { margin-top: 4px; }
.switch { display: flex; gap: 10px; margin: 14px 0 4px; }
.opt { flex: 1; margin: 0; border: 1px solid var(--line); border-radius: 10px; padding: 12px; font-size: 15px; color: var(--ink); cursor: pointer; }
.opt:has(input:checked) { border-color: var(--gold); background: var(--gold-soft); }
.preview { margin-top: 14px; display: flex; gap: 10px; align-items: center; background: #2a1f39; color: #f1e9fa; border-radius: 12px; padding: 12px 16px; }
.bulb { width: 14px; height: 14px; border-radius: 50%; background: #6b6470; flex: none; }
.bulb.on { background: #67d38f; box-shadow: 0 0 10px #67d38f; }
.daycard { display: grid; grid-template-columns: minmax(0, 1fr) 340px; gap: 20px; align-items: start; }
.pick { display: grid; grid-template-columns: 150px 1fr; gap: 18px; }
details { margin-top: 12px; } summary { cursor: pointer; color: var(--plum2); font-size: 14px; }
.current .pic img { max-width: 190px; margin: 6px auto 10px; }
.dc-num { color: var(--muted); font-size: 13px; margin: 0; }
.epigraph { font: italic 15px "Noto Serif", Georgia, serif; color: var(--plum2); white-space: pre-wrap; }
.dc-text { white-space: pre-wrap; font-size: 14px; max-height: 220px; overflow: auto; }
.figures .tiles { display: grid; grid-template-columns: repeat(5, 1fr); gap: 14px; margin-bottom: 18px; }
.tile { background: var(--card); border: 1px solid var(--line); border-radius: 14px; padding: 16px 18px; }
.tile b { display: block; font: 700 28px "Noto Serif", Georgia, serif; color: var(--plum); }
.tile span { color: var(--muted); font-size: 13px; }
.two { display: grid; grid-template-columns: 1fr 1fr; gap: 18px; }
.chart { width: 100%; height: auto; }
.chart .grid { stroke: #eee5d9; } .chart .axis, .chart .label, .chart .value { font: 12px "Noto Sans", sans-serif; fill: #7a6f82; }
.chart .label { fill: #3b3342; }
.k1 { fill: #8a6bb1; background: #8a6bb1; } .k2 { fill: #b8873b; background: #b8873b; } .k3 { fill: #4f9a7a; background: #4f9a7a; }
.legend { font-size: 13px; color: var(--muted); } .legend i { display: inline-block; width: 10px; height: 10px; border-radius: 2px; margin: 0 4px 0 12px; }
.signin { min-height: 100vh; display: grid; place-items: center; background: radial-gradient(circle at 30% 20%, #4a3168, #1f152c 70%); }
.signin-card { width: 380px; background: var(--card); border-radius: 18px; padding: 30px 30px 26px; box-shadow: 0 20px 60px rgba(0,0,0,.35); }
.signin-card button { width: 100%; margin-top: 18px; }
@media (max-width: 1100px) { .split, .daycard { grid-template-columns: 1fr; } .list { position: static; max-height: 340px; } .cards { grid-template-columns: 1fr; } .figures .tiles { grid-template-columns: repeat(3, 1fr); } .two { grid-template-columns: 1fr; } }
@media (max-width: 760px) { .app { grid-template-columns: 1fr; } .side { flex-direction: row; flex-wrap: wrap; } .who-am-i { margin-top: 0; } .pos { grid-template-columns: 80px 1fr; } }
""";

    /// <summary>
    /// Gives early feedback only; the server checks the posted texts again. Each data-check field
    /// names its rule: answer refuses @, * and :, line refuses *, daycard refuses @ but alone may
    /// contain line breaks. The first problem found is shown in the data-hint element, looked for
    /// in the field's parent and then just after its label. A submit is stopped when a field fails,
    /// except from the draft button, so unfinished text can be saved. The daycard preview rebuilds
    /// the picture address from both lists, and its /console path is spelled out here, so it must
    /// follow ConsoleSite.Root.
    /// </summary>
    public const string Js = """
(function () {
  var forbidden = { answer: ['@', '*', ':'], line: ['*'], daycard: ['@'] };
  function check(el) {
    var kind = el.getAttribute('data-check'), v = el.value, msg = '';
    var hint = el.parentElement.querySelector('[data-hint]') || (el.closest('label') && el.closest('label').nextElementSibling);
    if (kind !== 'daycard' && /[\r\n]/.test(v)) msg = 'Уберите переводы строки: приложение показывает текст одной строкой.';
    (forbidden[kind] || []).forEach(function (c) { if (!msg && v.indexOf(c) >= 0) msg = 'Уберите символ «' + c + '»: формат его не допускает.'; });
    el.classList.toggle('bad', !!msg);
    if (hint && hint.hasAttribute('data-hint')) { hint.textContent = msg; hint.classList.toggle('bad', !!msg); }
    return !msg;
  }
  document.querySelectorAll('[data-check]').forEach(function (el) {
    el.addEventListener('input', function () { check(el); });
  });
  document.querySelectorAll('form').forEach(function (f) {
    f.addEventListener('submit', function (e) {
      var submitter = e.submitter;
      if (submitter && submitter.value === 'draft') return;
      var ok = true;
      f.querySelectorAll('[data-check]').forEach(function (el) { if (!check(el)) ok = false; });
      if (!ok) e.preventDefault();
    });
  });
  var preview = document.getElementById('dc-preview');
  if (preview) {
    var deck = document.querySelector('select[name=deck]'), card = document.querySelector('select[name=card]');
    var update = function () { preview.src = '/console/card/' + encodeURIComponent(deck.value) + '/' + encodeURIComponent(card.value) + '.png'; };
    deck.addEventListener('change', update); card.addEventListener('change', update);
  }
})();
""";
}
